namespace PyramidRally.Engine.UI;

/// <summary>One graphic to draw, in the order the interface is drawn (later items cover earlier ones).</summary>
/// <param name="Graphic">The image or text.</param>
/// <param name="Canvas">The root canvas it belongs to; <see cref="Canvas.CanvasToScreen"/> maps its units to pixels.</param>
/// <param name="Rect">The displayed rectangle in canvas units (bottom-left origin, y up).</param>
/// <param name="Alpha">The graphic colour's alpha times the alphas of the canvas groups above it.</param>
/// <param name="Color">The colour to draw with: the graphic's colour times the button tint, with the alpha
/// <paramref name="Alpha"/> times the tint's alpha.</param>
/// <param name="HasClip">Whether a rectangle mask above the graphic clips it.</param>
/// <param name="Clip">The overlap of the masks' rectangles in canvas units (meaningful when <paramref name="HasClip"/>).</param>
/// <param name="Scale">The element's whole scale: its own and every parent's, multiplied (the smaller axis when they
/// differ), so that text grows and shrinks with the box it was laid out for; a text's also holds the interface's text
/// size (<see cref="UiSystem.TextScale"/>).</param>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    UiRect Rect,
    float Alpha,
    Color Color,
    bool HasClip,
    UiRect Clip,
    float Scale = 1f)
{
    /// <summary>Window pixels per layout unit of the element: the canvas's scale to the window times <see cref="Scale"/>.</summary>
    public float PixelScale => Canvas.ScaleFactor * Scale;

    /// <summary>The height text of this item is drawn at, in window pixels (0 for an image).</summary>
    public float TextPixelSize => Graphic is Text t ? t.FontSize * PixelScale : 0f;
}

/// <summary>A place the pointer can land on: a raycast target graphic or a scroll view's viewport.</summary>
internal readonly record struct UiHitTarget(GameObject Target, int CanvasIndex, UiRect Rect, bool HasClip, UiRect Clip)
{
    public bool Contains(System.Numerics.Vector2 p) => Rect.Contains(p) && (!HasClip || Clip.Contains(p));
}
