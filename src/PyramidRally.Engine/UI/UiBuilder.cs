using System.Numerics;

namespace PyramidRally.Engine.UI;

/// <summary>Makes interface elements by code.</summary>
/// <remarks>Positions and sizes are canvas units (the canvas is 1080 x 1920, y up). Elements are created active
/// and in the current scene.</remarks>
public static class UiBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);

    /// <summary>A root canvas: a <see cref="Canvas"/> and a rectangle covering the 1080 x 1920 reference area.</summary>
    public static GameObject CreateCanvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        rect.SizeDelta = canvas.ReferenceResolution;
        return go;
    }

    /// <summary>An element with a rectangle placed by anchors, pivot, anchored position and size.</summary>
    public static GameObject Element(Transform? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPos, Vector2 size)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = anchoredPos;
        rect.SizeDelta = size;
        return go;
    }

    /// <summary>An element of a given size whose centre sits at <paramref name="anchoredPos"/> from one anchor point
    /// of the parent (the parent's centre by default).</summary>
    public static GameObject Element(Transform parent, string name, Vector2 anchoredPos, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? Center;
        return Element(parent, name, a, a, Center, anchoredPos, size);
    }

    /// <summary>An element covering its whole parent, less the given insets.</summary>
    public static GameObject Stretched(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = Element(parent, name, Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero);
        go.GetComponent<RectTransform>()!.Stretch(left, bottom, right, top);
        return go;
    }

    /// <summary>A full-stretch panel with a plain colour (or a sprite) and a canvas group for fading.</summary>
    public static GameObject Panel(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var go = Stretched(parent, name);
        AddImage(go, sprite, color);
        go.AddComponent<CanvasGroup>();
        return go;
    }

    public static Image AddImage(GameObject go, Sprite? sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        if (sprite is not null && sprite.HasBorder) image.Type = ImageType.Sliced;
        return image;
    }

    public static Text AddText(GameObject go, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>Makes the element pressable; it needs a raycast target graphic (on it or on a child) to take the pointer.</summary>
    public static Button AddButton(GameObject go, Action? onClick = null)
    {
        var b = go.AddComponent<Button>();
        if (onClick is not null) b.AddListener(onClick);
        return b;
    }

    /// <summary>A button with a background image and a centred label (the child "Text").</summary>
    public static Button TextButton(Transform parent, string name, Vector2 anchoredPos, Vector2 size, string label,
        Color background, Color labelColor, int fontSize = 48, Action? onClick = null)
    {
        var go = Element(parent, name, anchoredPos, size);
        AddImage(go, null, background);
        AddText(Stretched(go.Transform, "Text"), label, fontSize, labelColor);
        return AddButton(go, onClick);
    }

    /// <summary>A horizontal slider: a background, a fill image (child "Fill") and a knob (child "Handle").</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchoredPos, Vector2 size, float min, float max,
        Color background, Color fill, Color? handle = null)
    {
        var go = Element(parent, name, anchoredPos, size);
        AddImage(go, null, background);
        var fillImage = AddImage(Stretched(go.Transform, "Fill"), null, fill);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Fill = fillImage;
        if (handle is { } handleColor)
        {
            var knob = Element(go.Transform, "Handle", new Vector2(0, 0), new Vector2(0, 1), Center, Vector2.Zero,
                new Vector2(size.Y, 0));
            AddImage(knob, null, handleColor).RaycastTarget = false;
            slider.Handle = knob.GetComponent<RectTransform>();
        }
        return slider;
    }

    /// <summary>A vertical list: "name/Viewport/Content", the viewport clipped by a rectangle mask. Rows go under
    /// <see cref="ScrollView.Content"/>.</summary>
    public static ScrollView ScrollList(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPos, Vector2 size, float spacing = 10f)
    {
        var go = Element(parent, name, anchorMin, anchorMax, Center, anchoredPos, size);
        var viewport = Stretched(go.Transform, "Viewport");
        viewport.AddComponent<RectMask>();
        var content = Element(viewport.Transform, "Content", new Vector2(0, 1), new Vector2(1, 1), TopCenter,
            Vector2.Zero, Vector2.Zero);
        var sv = go.AddComponent<ScrollView>();
        sv.Viewport = viewport.GetComponent<RectTransform>();
        sv.Content = content.GetComponent<RectTransform>();
        sv.Spacing = spacing;
        sv.Layout();
        return sv;
    }
}
