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
    public Sprite? Sprite { get; set; }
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
}

/// <summary>A pressable element. Clicks come from the pointer (press and release over it) or from code.</summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> m_onClick = new();

    public bool Interactable { get; set; } = true;
    /// <summary>Tint multiplied into the target graphic while pressed / when not interactable.</summary>
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);
    /// <summary>The pointer went down on it and is still held.</summary>
    public bool IsPressed { get; internal set; }
    protected internal override bool WantsUpdate => false;

    public void AddListener(Action action) => m_onClick.Add(action);
    public void RemoveAllListeners() => m_onClick.Clear();

    /// <summary>Runs the click handlers as a tap would, if the button is interactable and shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled || !UiLayout.GroupsAllowInteraction(this)) return false;
        foreach (var a in m_onClick.ToArray()) a();
        return true;
    }
}

/// <summary>A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
public sealed class Slider : Behaviour
{
    private float m_value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    /// <summary>The image that shows the filled part (its fill amount follows the value).</summary>
    public Image? Fill { get; set; }
    public RectTransform? Handle { get; set; }
    public event Action<float>? ValueChanged;
    protected internal override bool WantsUpdate => false;

    public float Value
    {
        get => m_value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (v == m_value) return;
            m_value = v;
            if (Fill is not null) Fill.FillAmount = NormalizedValue;
            ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (m_value - MinValue) / (MaxValue - MinValue) : 0f;
}

/// <summary>A vertical list in a clipped viewport, dragged or wheeled.</summary>
public sealed class ScrollView : Behaviour
{
    public RectTransform? Viewport { get; set; }
    public RectTransform? Content { get; set; }
    /// <summary>Distance between rows, in canvas units.</summary>
    public float Spacing { get; set; } = 10f;
    public float PaddingTop { get; set; } = 10f;
    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float ScrollOffset { get; set; }
    protected internal override bool WantsUpdate => true;
}
