namespace PyramidRally.Desktop.Text;

/// <summary>One laid-out line: a run of the codepoint array and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines: at line feeds, and where a line would be wider than the box, at the last space or next to
/// a Chinese or Japanese character (which may break anywhere). A single word wider than the box stays whole.
/// </summary>
public static class TextLayout
{
    public static bool IsWide(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF;

    /// <summary>Decodes a string into codepoints (surrogate pairs joined, carriage returns dropped).</summary>
    public static int Decode(string text, List<int> into)
    {
        into.Clear();
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value != '\r') into.Add(rune.Value);
        return into.Count;
    }

    /// <summary>The ellipsis that ends a shortened line.</summary>
    public const int EllipsisCodepoint = 0x2026;

    /// <summary>
    /// Keeps the text on one line no wider than <paramref name="maxWidth"/>: line feeds become spaces, and text that
    /// is too wide loses characters from its end (and the spaces before them) for an ellipsis. True when shortened.
    /// </summary>
    public static bool Ellipsize(List<int> cps, float maxWidth, Func<int, float> advance)
    {
        var width = 0f;
        for (var i = 0; i < cps.Count; i++)
        {
            if (cps[i] == '\n') cps[i] = ' ';
            width += advance(cps[i]);
        }
        if (width <= maxWidth) return false;
        var room = maxWidth - advance(EllipsisCodepoint);
        var keep = 0;
        var used = 0f;
        while (keep < cps.Count && used + advance(cps[keep]) <= room)
        {
            used += advance(cps[keep]);
            keep++;
        }
        while (keep > 0 && cps[keep - 1] == ' ') keep--;
        cps.RemoveRange(keep, cps.Count - keep);
        cps.Add(EllipsisCodepoint);
        return true;
    }

    public static void Lines(IReadOnlyList<int> cps, float maxWidth, Func<int, float> advance, List<TextLine> into)
    {
        into.Clear();
        var start = 0;
        var width = 0f;
        var lastBreak = -1;          // index after which the line may end
        var widthAtBreak = 0f;
        for (var i = 0; i < cps.Count; i++)
        {
            var cp = cps[i];
            if (cp == '\n')
            {
                into.Add(Trimmed(cps, start, i, width, advance));
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            var w = advance(cp);
            if (width + w > maxWidth && i > start && cp != ' ')
            {
                var wideHere = IsWide(cp) || IsWide(cps[i - 1]);
                if (wideHere && (lastBreak < i - 1 || lastBreak < 0))
                {
                    lastBreak = i - 1;
                    widthAtBreak = width;
                }
                if (lastBreak >= start)
                {
                    var end = lastBreak + 1;
                    into.Add(Trimmed(cps, start, end, widthAtBreak, advance));
                    // Spaces at the break are dropped.
                    var next = end;
                    while (next < cps.Count && cps[next] == ' ') next++;
                    width = 0;
                    for (var k = next; k < i; k++) width += advance(cps[k]);
                    start = next;
                    lastBreak = -1;
                }
            }
            width += w;
            if (cp == ' ' || IsWide(cp))
            {
                lastBreak = i;
                widthAtBreak = width;
            }
        }
        into.Add(Trimmed(cps, start, cps.Count, width, advance));
    }

    /// <summary>The line from start to end without its trailing spaces.</summary>
    private static TextLine Trimmed(IReadOnlyList<int> cps, int start, int end, float width, Func<int, float> advance)
    {
        while (end > start && cps[end - 1] == ' ')
        {
            width -= advance(' ');
            end--;
        }
        return new TextLine(start, end - start, MathF.Max(0, width));
    }
}
