using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>
/// Texts of the interface that something drawn after them lies over, from the frame's draw list (back to front): where
/// a text's letters are (its width measured generously, wrapped lines counted, placed by its alignment and clipped by
/// its masks), and what later graphic covers more than <see cref="ReadableRects.Slack"/> of them.
/// </summary>
internal static class CoveredTexts
{
    public static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>Where the letters of a drawn text are, in canvas units (empty when nothing of it shows).</summary>
    public static UiRect Letters(in UiDrawItem d)
    {
        var text = (Text)d.Graphic;
        var size = text.FontSize * d.Scale;
        var width = ReadableRects.TextWidth(text.Value, size);
        var lines = d.Rect.Width > 0 ? MathF.Max(1, MathF.Ceiling(width / d.Rect.Width)) : 1;
        var w = MathF.Min(d.Rect.Width, width);
        // Wrapped lines that do not fit the box spill out of it, above and below its middle.
        var h = lines == 1 ? MathF.Min(d.Rect.Height, size * 1.15f) : lines * size * 1.15f;
        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var x = column == 0 ? d.Rect.X : column == 2 ? d.Rect.XMax - w : d.Rect.Center.X - w / 2;
        var y = h > d.Rect.Height ? d.Rect.Center.Y - h / 2 : row == 0 ? d.Rect.YMax - h : row == 2 ? d.Rect.Y : d.Rect.Center.Y - h / 2;
        var letters = new UiRect(x, y, w, h);
        return d.HasClip ? Intersect(letters, d.Clip) : letters;
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? default : new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Each shown text (alpha over a half) that <paramref name="read"/> counts, with a graphic drawn after it that lies
    /// on its letters, when <paramref name="covers"/> counts that graphic: "text path "value" under cover path".
    /// </summary>
    public static IEnumerable<string> Find(IReadOnlyList<UiDrawItem> items, Func<UiDrawItem, bool> read, Func<UiDrawItem, bool> covers)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var d = items[i];
            if (d.Graphic is not Text { Value.Length: > 0 } text || d.Alpha <= 0.5f || text.Value.Trim().Length == 0 || !read(d)) continue;
            var letters = Letters(d);
            if (letters.IsEmpty) continue;
            for (var j = i + 1; j < items.Count; j++)
            {
                var c = items[j];
                if (c.Alpha <= 0.05f || !covers(c)) continue;
                // A text covers with its letters, an image with its rectangle.
                var over = c.Graphic is Text ? Letters(c) : c.HasClip ? Intersect(c.Rect, c.Clip) : c.Rect;
                if (over.IsEmpty || ReadableRects.Overlap(letters, over) <= ReadableRects.Slack) continue;
                yield return $"{PathOf(d.Graphic.Transform)} \"{text.Value}\" under {PathOf(c.Graphic.Transform)}";
                break;
            }
        }
    }
}
