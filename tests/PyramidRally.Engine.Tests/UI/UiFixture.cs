using System.Numerics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.UI;

/// <summary>A fresh engine with one canvas, and a pointer driven in canvas units.</summary>
public sealed class UiFixture
{
    public UiFixture(int screenWidth = 540, int screenHeight = 960)
    {
        Engine = new Engine(new EngineOptions { Host = new HeadlessHost { ScreenWidth = screenWidth, ScreenHeight = screenHeight } });
        CanvasObject = UiBuilder.CreateCanvas("Canvas");
        Canvas = CanvasObject.GetComponent<Canvas>()!;
    }

    public Engine Engine { get; }
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public Transform Root => CanvasObject.Transform;
    public UiSystem Ui => Engine.Ui;

    /// <summary>Sets the pointer at a canvas point of the fixture's canvas and runs one frame.</summary>
    public void Frame(Vector2 canvasPoint, bool held)
    {
        Engine.Input.SetPointer(Canvas.CanvasToScreen(canvasPoint), held);
        Engine.Step(1f / 60);
    }

    public void Frame(float x, float y, bool held) => Frame(new Vector2(x, y), held);

    /// <summary>Press on one frame, release on the next, at the same point.</summary>
    public void Tap(float x, float y)
    {
        Frame(x, y, true);
        Frame(x, y, false);
    }

    /// <summary>A button with a plain image, centred at a canvas point (the parent's rectangle is the canvas's unless given).</summary>
    public Button Button(string name, Vector2 center, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        parent ??= Root;
        var parentRect = parent.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        var go = UiBuilder.Element(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f),
            center - new Vector2(parentRect.X, parentRect.Y), size);
        UiBuilder.AddImage(go, null, Color.White);
        return UiBuilder.AddButton(go, () => clicks.Add(name));
    }
}
