using System.Numerics;

namespace PyramidRally.Engine.UI;

/// <summary>The root of an interface: a 1080 x 1920 (portrait) reference area scaled to fit the screen.</summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>Canvases with a higher order are drawn later and take the pointer first.</summary>
    public int SortOrder { get; set; }

    protected internal override bool WantsUpdate => false;

    protected internal override void OnEnable() => Engine.Ui.AddCanvas(this);
    protected internal override void OnDisable() => Engine.Ui.RemoveCanvas(this);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => Math.Min(Screen.Width / ReferenceResolution.X, Screen.Height / ReferenceResolution.Y);

    /// <summary>Canvas point of a screen pixel (bottom-left origin); the canvas is centred on the screen.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var k = ScaleFactor;
        var offX = (Screen.Width - ReferenceResolution.X * k) / 2;
        var offY = (Screen.Height - ReferenceResolution.Y * k) / 2;
        return new Vector2((screen.X - offX) / k, (screen.Y - offY) / k);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var k = ScaleFactor;
        var offX = (Screen.Width - ReferenceResolution.X * k) / 2;
        var offY = (Screen.Height - ReferenceResolution.Y * k) / 2;
        return new Vector2(canvas.X * k + offX, canvas.Y * k + offY);
    }
}

/// <summary>Fades and gates a whole branch of the interface.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    protected internal override bool WantsUpdate => false;
}

/// <summary>Clips the drawing and the pointer of its children to its own (displayed) rectangle (the scroll view's viewport).</summary>
public sealed class RectMask : Behaviour
{
    protected internal override bool WantsUpdate => false;
}

/// <summary>Converts between screen points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The canvas point under a screen point; the interface camera is kept for the callers' sake (the canvas is flat on the screen).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 canvasPoint)
    {
        var canvas = UiLayout.CanvasOf(rect);
        canvasPoint = canvas is null ? screenPoint : canvas.ScreenToCanvas(screenPoint);
        return canvas is not null;
    }
}
