using System.Numerics;

namespace PyramidRally.Engine.UI;

/// <summary>Something drawn in the interface; can take the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Takes pointer presses (and so blocks what lies beneath it).</summary>
    public bool RaycastTarget { get; set; } = true;
    protected internal override bool WantsUpdate => false;
    public RectTransform? Rect => GameObject.GetComponent<RectTransform>();
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite (or a plain colour when there is none), optionally nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private Sprite? m_sprite;
    private Func<Sprite?>? m_spriteSource;

    /// <summary>The sprite; one given by <see cref="SetSpriteLater"/> is made the first time it is asked for.</summary>
    public Sprite? Sprite
    {
        get
        {
            if (m_spriteSource is { } source)
            {
                m_spriteSource = null;
                m_sprite = source();
            }
            return m_sprite;
        }
        set
        {
            m_spriteSource = null;
            m_sprite = value;
        }
    }

    /// <summary>
    /// Gives the sprite as the code that makes it, run when the sprite is first asked for (by the drawing, once the
    /// image shows): a panel built at start but opened later does not make its pictures at start.
    /// </summary>
    public void SetSpriteLater(Func<Sprite?> source)
    {
        m_sprite = null;
        m_spriteSource = source;
    }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>0 to 1: how much of a filled image is shown.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Horizontal and vertical fills start at the left/bottom; radial fills clockwise from the top.</summary>
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line or a few lines of text in the element's rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public int FontSize { get; set; } = 48;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>An outline keeps text readable over the 3D view.</summary>
    public bool Outline { get; set; } = true;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);
    public float OutlineWidth { get; set; } = 3f;
    /// <summary>One line only: text wider than the box is shortened and ends in an ellipsis (names in rows and labels).</summary>
    public bool Ellipsis { get; set; }
    /// <summary>
    /// Grows with the interface's text size (<see cref="UiSystem.TextScale"/>). A heading already far larger than any
    /// reading size (the game's title) keeps its own, so it stays on the one line its box holds.
    /// </summary>
    public bool FollowsTextSize { get; set; } = true;
}
