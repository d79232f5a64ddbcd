using System.Numerics;

namespace PyramidRally.Engine.UI;

/// <summary>Rectangle arithmetic of the interface.</summary>
/// <remarks>
/// An element's layout rectangle comes from its anchors, pivot, anchored position and size inside its parent's
/// layout rectangle. A canvas object whose parent is not an interface element is the whole reference area; an
/// element whose parent is not an interface element is placed in the reference area of its canvas. The scale of
/// the transforms is left out of the layout rectangle and applied, about each pivot, to the displayed rectangle.
/// </remarks>
public static class UiLayout
{
    private static readonly Vector2 s_defaultResolution = new(1080, 1920);

    public static Canvas? CanvasOf(RectTransform rect)
    {
        for (var t = rect.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The whole reference area of a canvas (the default portrait area when there is none).</summary>
    public static UiRect ReferenceRect(Canvas? canvas)
    {
        var res = canvas?.ReferenceResolution ?? s_defaultResolution;
        return new UiRect(0, 0, res.X, res.Y);
    }

    /// <summary>The layout rectangle of an element in canvas units (scales left out).</summary>
    public static UiRect CanvasRect(RectTransform rect)
    {
        var parent = rect.ParentRect;
        if (parent is null)
        {
            var canvas = CanvasOf(rect);
            var area = ReferenceRect(canvas);
            return canvas is not null && canvas.GameObject == rect.GameObject ? area : Place(rect, area);
        }
        return Place(rect, CanvasRect(parent));
    }

    /// <summary>The rectangle as drawn and as the pointer meets it: the layout rectangle with the scales of the
    /// element and its parents applied about their pivots.</summary>
    public static UiRect DisplayedRect(RectTransform rect)
    {
        Resolve(rect, out var layout, out var map);
        return map.Apply(layout);
    }

    /// <summary>
    /// The displayed rectangles of an element's shown children that are interface elements, in order, each the same
    /// as its <see cref="DisplayedRect(RectTransform)"/>: the chain above them is worked out once for all.
    /// </summary>
    public static void ShownChildrenDisplayedRects(RectTransform parent, List<UiRect> into)
    {
        Resolve(parent, out var layout, out var map);
        var children = parent.Transform.m_children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
            var placed = Place(rect, layout);
            into.Add(map.ScaledAbout(placed, rect).Apply(placed));
        }
    }

    /// <summary>The element's whole scale (its own and its parents', the smaller axis): what its text is sized by.</summary>
    public static float DisplayedScale(RectTransform rect)
    {
        Resolve(rect, out _, out var map);
        return map.UniformScale;
    }

    /// <summary>Places an element inside a parent rectangle by its anchors, pivot, anchored position and size.</summary>
    public static UiRect Place(RectTransform rect, UiRect parent)
    {
        var minX = parent.X + parent.Width * rect.AnchorMin.X;
        var maxX = parent.X + parent.Width * rect.AnchorMax.X;
        var minY = parent.Y + parent.Height * rect.AnchorMin.Y;
        var maxY = parent.Y + parent.Height * rect.AnchorMax.Y;
        var w = maxX - minX + rect.SizeDelta.X;
        var h = maxY - minY + rect.SizeDelta.Y;
        // The pivot sits at the anchored position measured from the pivot-weighted anchor point.
        var anchorX = minX + (maxX - minX) * rect.Pivot.X;
        var anchorY = minY + (maxY - minY) * rect.Pivot.Y;
        var px = anchorX + rect.AnchoredPosition.X;
        var py = anchorY + rect.AnchoredPosition.Y;
        return new UiRect(px - w * rect.Pivot.X, py - h * rect.Pivot.Y, w, h);
    }

    /// <summary>Layout rectangle and the map from layout units to displayed canvas units.</summary>
    internal static void Resolve(RectTransform rect, out UiRect layout, out UiScaleMap map)
    {
        var parent = rect.ParentRect;
        UiRect parentLayout;
        UiScaleMap parentMap;
        if (parent is null)
        {
            var canvas = CanvasOf(rect);
            parentLayout = ReferenceRect(canvas);
            parentMap = UiScaleMap.Identity;
            if (canvas is not null && canvas.GameObject == rect.GameObject)
            {
                layout = parentLayout;
                map = parentMap;
                return;
            }
        }
        else Resolve(parent, out parentLayout, out parentMap);
        layout = Place(rect, parentLayout);
        map = parentMap.ScaledAbout(layout, rect);
    }

    public static void SetCanvasPosition(RectTransform rect, Vector2 canvasPoint)
    {
        var current = CanvasRect(rect);
        var pivotPoint = new Vector2(current.X + current.Width * rect.Pivot.X, current.Y + current.Height * rect.Pivot.Y);
        rect.AnchoredPosition += canvasPoint - pivotPoint;
    }

    /// <summary>No enabled canvas group above (or on) the element forbids interaction.</summary>
    public static bool GroupsAllowInteraction(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && (!g.Interactable || !g.BlocksRaycasts)) return false;
        }
        return true;
    }

    /// <summary>Product of the alphas of the enabled canvas groups above (and on) the element.</summary>
    public static float GroupAlpha(Component c)
    {
        var a = 1f;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled) a *= g.Alpha;
        }
        return a;
    }

    /// <summary>The overlap of two rectangles (empty, with zero size, when they do not meet).</summary>
    public static UiRect Intersect(UiRect a, UiRect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.XMax, b.XMax);
        var y1 = Math.Min(a.YMax, b.YMax);
        return new UiRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>Per-axis scale and offset from an element's layout units to displayed canvas units.</summary>
internal readonly record struct UiScaleMap(float Sx, float Sy, float Tx, float Ty)
{
    public static readonly UiScaleMap Identity = new(1, 1, 0, 0);

    /// <summary>The scale both axes share: the smaller of the two, so that what fits one way fits the other.</summary>
    public float UniformScale => Math.Min(Math.Abs(Sx), Math.Abs(Sy));

    /// <summary>This map after the element's own scale, taken about its pivot in <paramref name="layout"/>.</summary>
    public UiScaleMap ScaledAbout(UiRect layout, RectTransform rect)
    {
        var s = rect.Transform.LocalScale;
        if (s.X == 1f && s.Y == 1f) return this;
        var px = layout.X + layout.Width * rect.Pivot.X;
        var py = layout.Y + layout.Height * rect.Pivot.Y;
        return new UiScaleMap(Sx * s.X, Sy * s.Y, Sx * (1 - s.X) * px + Tx, Sy * (1 - s.Y) * py + Ty);
    }

    public UiRect Apply(UiRect r)
    {
        if (this == Identity) return r;
        var x0 = Sx * r.X + Tx;
        var x1 = Sx * r.XMax + Tx;
        var y0 = Sy * r.Y + Ty;
        var y1 = Sy * r.YMax + Ty;
        return new UiRect(Math.Min(x0, x1), Math.Min(y0, y1), Math.Abs(x1 - x0), Math.Abs(y1 - y0));
    }
}
