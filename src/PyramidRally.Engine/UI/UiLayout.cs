using System.Numerics;

namespace PyramidRally.Engine.UI;

/// <summary>Rectangle arithmetic of the interface.</summary>
public static class UiLayout
{
    public static Canvas? CanvasOf(RectTransform rect)
    {
        for (var t = rect.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    public static UiRect CanvasRect(RectTransform rect)
    {
        var parent = rect.ParentRect;
        UiRect p;
        if (parent is null)
        {
            var canvas = rect.GameObject.GetComponent<Canvas>();
            var res = canvas?.ReferenceResolution ?? new Vector2(1080, 1920);
            if (canvas is not null) return new UiRect(0, 0, res.X, res.Y);
            p = new UiRect(0, 0, res.X, res.Y);
        }
        else p = CanvasRect(parent);

        var minX = p.X + p.Width * rect.AnchorMin.X;
        var maxX = p.X + p.Width * rect.AnchorMax.X;
        var minY = p.Y + p.Height * rect.AnchorMin.Y;
        var maxY = p.Y + p.Height * rect.AnchorMax.Y;
        var w = maxX - minX + rect.SizeDelta.X;
        var h = maxY - minY + rect.SizeDelta.Y;
        // The pivot sits at the anchored position measured from the pivot-weighted anchor point.
        var anchorX = minX + (maxX - minX) * rect.Pivot.X;
        var anchorY = minY + (maxY - minY) * rect.Pivot.Y;
        var px = anchorX + rect.AnchoredPosition.X;
        var py = anchorY + rect.AnchoredPosition.Y;
        return new UiRect(px - w * rect.Pivot.X, py - h * rect.Pivot.Y, w, h);
    }

    public static void SetCanvasPosition(RectTransform rect, Vector2 canvasPoint)
    {
        var current = CanvasRect(rect);
        var pivotPoint = new Vector2(current.X + current.Width * rect.Pivot.X, current.Y + current.Height * rect.Pivot.Y);
        rect.AnchoredPosition += canvasPoint - pivotPoint;
    }

    /// <summary>No canvas group above the element forbids interaction.</summary>
    public static bool GroupsAllowInteraction(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && (!g.Interactable || !g.BlocksRaycasts)) return false;
        }
        return true;
    }

    /// <summary>Product of the alphas of the canvas groups above (and on) the element.</summary>
    public static float GroupAlpha(Component c)
    {
        var a = 1f;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null) a *= g.Alpha;
        }
        return a;
    }
}
