using System.Numerics;

namespace PyramidRally.Engine.UI;

/// <summary>
/// Placement of an interface element inside its parent's rectangle: anchors (0..1 of the parent), a pivot (0..1 of
/// itself), the anchored position of the pivot relative to the anchors, and the size added to the anchors' span.
/// Units are canvas units (the canvas is 1080 x 1920); y grows upwards.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors both corners at one point of the parent.</summary>
    public RectTransform SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        return this;
    }

    /// <summary>Stretches over the whole parent, less the given insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>The parent element's rectangle transform, if the parent is an interface element.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>This element's layout rectangle in canvas units (x, y of the bottom-left corner; width, height).
    /// Transform scales are not part of it (see <see cref="DisplayedRect"/>).</summary>
    public UiRect CanvasRect => UiLayout.CanvasRect(this);

    /// <summary>The rectangle as drawn and as the pointer meets it: <see cref="CanvasRect"/> with the local scales
    /// of this element and its parents applied about their pivots.</summary>
    public UiRect DisplayedRect => UiLayout.DisplayedRect(this);

    /// <summary>The product of this element's scale and its parents' (the smaller axis when they differ).</summary>
    public float DisplayedScale => UiLayout.DisplayedScale(this);

    /// <summary>Moves the element so that its pivot lands on a canvas point.</summary>
    public void SetCanvasPosition(Vector2 canvasPoint) => UiLayout.SetCanvasPosition(this, canvasPoint);
}

/// <summary>An axis-aligned rectangle in canvas units.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
