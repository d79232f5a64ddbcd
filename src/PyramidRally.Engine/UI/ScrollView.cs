namespace PyramidRally.Engine.UI;

/// <summary>A vertical list in a clipped viewport, dragged or wheeled.</summary>
/// <remarks>
/// Every frame the active children of <see cref="Content"/> are stacked from the top: <see cref="PaddingTop"/>,
/// then each row's height (its size's y) and <see cref="Spacing"/> between rows, then <see cref="PaddingBottom"/>.
/// Rows are anchored at the top centre of the content (rows stretched across the content keep their stretch).
/// The content is anchored at the top of the viewport, gets the height of the rows and is moved up by
/// <see cref="ScrollOffset"/>, which is kept between 0 and the content height less the viewport height.
/// </remarks>
public sealed class ScrollView : Behaviour
{
    private RectTransform? m_viewport;
    private RectTransform? m_content;

    /// <summary>The clipped window onto the content (the scroll view's own rectangle when there is none).</summary>
    public RectTransform? Viewport { get => m_viewport; set => m_viewport = value; }
    public RectTransform? Content { get => m_content; set => m_content = value; }
    /// <summary>Distance between rows, in canvas units.</summary>
    public float Spacing { get; set; } = 10f;
    public float PaddingTop { get; set; } = 10f;
    public float PaddingBottom { get; set; } = 10f;
    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float ScrollOffset { get; set; }
    /// <summary>Canvas units the list moves for one notch of the wheel.</summary>
    public float WheelStep { get; set; } = 100f;
    /// <summary>The content's height at the last layout.</summary>
    public float ContentHeight { get; private set; }
    /// <summary>The largest scroll offset at the last layout.</summary>
    public float MaxScrollOffset { get; private set; }
    protected internal override bool WantsUpdate => true;

    protected internal override void Update() => Layout();

    // Rows added during this frame's updates are placed before the frame is drawn.
    protected internal override void LateUpdate() => Layout();

    /// <summary>Stacks the rows, sizes the content and clamps the scroll offset.</summary>
    public void Layout()
    {
        var content = m_content;
        if (!content.IsAlive()) return;

        var y = PaddingTop;
        var rows = 0;
        foreach (var child in content.Transform.Children)
        {
            var go = child.GameObject;
            if (!go.ActiveSelf) continue;
            var row = go.GetComponent<RectTransform>();
            if (row is null) continue;
            var stretched = row.AnchorMin.X != row.AnchorMax.X;
            row.AnchorMin = new(stretched ? row.AnchorMin.X : 0.5f, 1f);
            row.AnchorMax = new(stretched ? row.AnchorMax.X : 0.5f, 1f);
            if (rows > 0) y += Spacing;
            var h = row.SizeDelta.Y;
            row.AnchoredPosition = new(row.AnchoredPosition.X, -y - h * (1f - row.Pivot.Y));
            y += h;
            rows++;
        }
        y += PaddingBottom;

        ContentHeight = y;
        content.AnchorMin = content.AnchorMin with { Y = 1f };
        content.AnchorMax = content.AnchorMax with { Y = 1f };
        content.Pivot = content.Pivot with { Y = 1f };
        content.SizeDelta = content.SizeDelta with { Y = y };

        var viewport = ViewportRect;
        var viewHeight = viewport is null ? 0f : viewport.CanvasRect.Height;
        MaxScrollOffset = Math.Max(0f, y - viewHeight);
        ScrollOffset = Math.Clamp(ScrollOffset, 0f, MaxScrollOffset);
        content.AnchoredPosition = content.AnchoredPosition with { Y = ScrollOffset };
    }

    /// <summary>Moves the list by a number of canvas units (positive: further down the list) and lays it out.</summary>
    public void ScrollBy(float delta)
    {
        ScrollOffset += delta;
        Layout();
    }

    /// <summary>The rectangle the pointer drags and the rows are clipped to.</summary>
    internal RectTransform? ViewportRect => m_viewport.IsAlive() ? m_viewport : GetComponent<RectTransform>();

    protected internal override Component CloneFor(GameObject target)
    {
        var c = (ScrollView)base.CloneFor(target);
        c.m_viewport = UiClone.Remap(m_viewport, GameObject, target);
        c.m_content = UiClone.Remap(m_content, GameObject, target);
        return c;
    }
}
