namespace PyramidRally.Engine.UI;

/// <summary>A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
/// <remarks>A press or a drag on the slider's rectangle sets the value from the pointer's horizontal position in it.</remarks>
public sealed class Slider : Behaviour
{
    private float m_value;
    private float m_min;
    private float m_max = 1f;
    private Image? m_fill;
    private RectTransform? m_handle;

    public float MinValue
    {
        get => m_min;
        set { m_min = value; Reclamp(); }
    }

    public float MaxValue
    {
        get => m_max;
        set { m_max = value; Reclamp(); }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>The image that shows the filled part (its fill amount follows the value).</summary>
    public Image? Fill
    {
        get => m_fill;
        set { m_fill = value; ShowValue(); }
    }

    /// <summary>The knob; its horizontal anchors follow the value across the slider.</summary>
    public RectTransform? Handle
    {
        get => m_handle;
        set { m_handle = value; ShowValue(); }
    }

    public event Action<float>? ValueChanged;
    protected internal override bool WantsUpdate => false;

    public float Value
    {
        get => m_value;
        set
        {
            var v = Clamp(value);
            if (v == m_value) return;
            m_value = v;
            ShowValue();
            ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (m_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value from a point across the slider (0 at the left end, 1 at the right).</summary>
    public void SetNormalized(float t) => Value = MinValue + Math.Clamp(t, 0f, 1f) * (MaxValue - MinValue);

    private float Clamp(float v) => m_max >= m_min ? Math.Clamp(v, m_min, m_max) : m_min;

    private void Reclamp()
    {
        var v = Clamp(m_value);
        if (v != m_value)
        {
            m_value = v;
            ValueChanged?.Invoke(v);
        }
        ShowValue();
    }

    private void ShowValue()
    {
        var n = NormalizedValue;
        if (m_fill is not null) m_fill.FillAmount = n;
        if (m_handle is not null)
        {
            m_handle.AnchorMin = m_handle.AnchorMin with { X = n };
            m_handle.AnchorMax = m_handle.AnchorMax with { X = n };
        }
    }

    /// <summary>A copy starts with no value listeners of its own.</summary>
    protected internal override Component CloneFor(GameObject target)
    {
        var c = (Slider)base.CloneFor(target);
        c.ValueChanged = null;
        c.m_fill = UiClone.Remap(m_fill, GameObject, target);
        c.m_handle = UiClone.Remap(m_handle, GameObject, target);
        return c;
    }
}
