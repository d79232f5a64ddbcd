using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// Where the readable parts of the match's floating marks are, in canvas units: a name label's name and count
/// bubble (with the group's symbol beside it), an arrow's disc with its distance, and the fixed interface they must
/// keep clear of. The layout of the labels and arrows and the checks of it share these measures.
/// </summary>
public static class ReadableRects
{
    /// <summary>Overlap allowed between two readable marks, in canvas units (about 3 pixels at 540 x 960).</summary>
    public const float Slack = 6f;

    /// <summary>A generous width of a line of bold text: wide (Chinese) characters a full size, others 0.64 of it.</summary>
    public static float TextWidth(string text, float fontSize)
    {
        var w = 0f;
        foreach (var rune in text.EnumerateRunes())
            w += IsWide(rune.Value) ? fontSize : fontSize * 0.64f;
        return w;
    }

    private static bool IsWide(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF;

    /// <summary>
    /// A text's size as drawn, in canvas units: its font size times the interface's text size (large text is drawn
    /// larger, and takes more room) when it follows it.
    /// </summary>
    public static float DrawnSize(Text text) =>
        text.FollowsTextSize ? text.FontSize * text.GameObject.Engine.Ui.TextScale : text.FontSize;

    /// <summary>The name (when there is one) and the bubble of a label, as laid out now.</summary>
    public static void OfLabel(Transform label, List<UiRect> into)
    {
        if (PartsOf(label) is { } parts) OfLabel(parts, null, into);
    }

    /// <summary>What a label's readable rectangles are made of, looked up and measured once for all the places tried.</summary>
    public readonly record struct LabelParts(RectTransform Rect, float NameWidth, float NameHeight, RectTransform? Marker, RectTransform? Symbol);

    /// <summary>
    /// The widths of names measured before, by text element: a name keeps its text from frame to frame, so the same
    /// string at the same size is not measured again.
    /// </summary>
    public sealed class NameWidths
    {
        private readonly Dictionary<Text, (string Value, float Size, float Width)> m_known = new();

        public float Of(Text text)
        {
            var value = text.Value;
            var size = DrawnSize(text);
            if (m_known.TryGetValue(text, out var known) && ReferenceEquals(known.Value, value) && known.Size == size) return known.Width;
            var width = TextWidth(value, size);
            m_known[text] = (value, size, width);
            return width;
        }
    }

    /// <summary>A label's parts as they stand (null when it is not an interface element).</summary>
    public static LabelParts? PartsOf(Transform label, NameWidths? widths = null)
    {
        var rect = label.GameObject.GetComponent<RectTransform>();
        if (rect is null) return null;
        var text = label.GameObject.GetComponent<Text>();
        var named = text is not null && text.Value.Length > 0;
        var marker = label.Find("Marker")?.GameObject.GetComponent<RectTransform>();
        var symbol = label.Find(GroupLook.SymbolName);
        var symbolRect = symbol is not null && symbol.GameObject.ActiveSelf ? symbol.GameObject.GetComponent<RectTransform>() : null;
        var width = !named ? -1f : widths is not null ? widths.Of(text!) : TextWidth(text!.Value, DrawnSize(text));
        return new LabelParts(rect, width, named ? DrawnSize(text!) * 1.15f : 0f, marker, symbolRect);
    }

    /// <summary>
    /// The name and the bubble of a label from its parts, where it is laid out now. <paramref name="parentRect"/> is
    /// its parent's canvas rectangle when the caller has it (the same for every label of a container), else it is
    /// worked out.
    /// </summary>
    public static void OfLabel(in LabelParts parts, UiRect? parentRect, List<UiRect> into)
    {
        var r = parentRect is { } p ? UiLayout.Place(parts.Rect, p) : parts.Rect.CanvasRect;
        if (parts.NameWidth >= 0)
        {
            var w = MathF.Min(r.Width, parts.NameWidth);
            var h = parts.NameHeight;
            into.Add(new UiRect(r.X + (r.Width - w) / 2, r.YMax - h, w, h));
        }
        if (parts.Marker is null) return;
        // The marker and the symbol are the label's own children: placed in its rectangle.
        var bubble = UiLayout.Place(parts.Marker, r);
        if (parts.Symbol is { } s) bubble = Union(bubble, UiLayout.Place(s, r));
        into.Add(bubble);
    }

    /// <summary>
    /// A line of text centred in its element (the "+N" over the player's count): as wide as <see cref="TextWidth"/>
    /// and as tall as a line, each at most the element's own.
    /// </summary>
    public static UiRect OfCentredText(UiRect element, Text text)
    {
        var size = DrawnSize(text);
        var w = MathF.Min(element.Width, TextWidth(text.Value, size));
        var h = MathF.Min(element.Height, size * 1.15f);
        return new UiRect(element.Center.X - w / 2, element.Center.Y - h / 2, w, h);
    }

    /// <summary>An arrow's disc, its distance and symbol on it (from the bottom left, as every rectangle here).</summary>
    public static UiRect OfArrow(Transform arrow) => arrow.GameObject.GetComponent<RectTransform>()?.CanvasRect ?? default;

    /// <summary>The match's fixed interface: the top bar (clock, kills, pause), the ranking and the skill buttons.</summary>
    public static void Fixed(List<UiRect> into) => new FixedInterface().Collect(into);

    /// <summary>
    /// <see cref="Fixed"/> for a caller that asks every frame: the elements are looked up by their paths once (again
    /// only when one is gone or was not there), and the ranking's rows are placed from their container worked out once.
    /// </summary>
    public sealed class FixedInterface
    {
        private readonly GameObject?[] m_found = new GameObject?[s_fixedPaths.Length + 1];
        private readonly List<UiRect> m_rows = new();

        private GameObject? Found(int i)
        {
            var go = m_found[i];
            if (go.IsAlive()) return go;
            return m_found[i] = GameObject.Find(i < s_fixedPaths.Length ? s_fixedPaths[i] : RankingPath);
        }

        public void Collect(List<UiRect> into)
        {
            for (var i = 0; i < s_fixedPaths.Length; i++)
            {
                var go = Found(i);
                if (go is null || !go.ActiveInHierarchy) continue;
                var rt = go.GetComponent<RectTransform>();
                if (rt is not null) into.Add(rt.DisplayedRect);
            }
            // The ranking: the rows as they stand.
            var ranking = Found(s_fixedPaths.Length);
            if (ranking is null || !ranking.ActiveInHierarchy || ranking.Transform.ChildCount == 0) return;
            if (ranking.GetComponent<RectTransform>() is not { } container)
            {
                // Rows under something that is not laid out: each worked out on its own.
                m_rows.Clear();
                foreach (var row in ranking.Transform.Children)
                    if (row.GameObject.ActiveSelf && row.GameObject.GetComponent<RectTransform>() is { } rr) m_rows.Add(rr.DisplayedRect);
            }
            else
            {
                m_rows.Clear();
                UiLayout.ShownChildrenDisplayedRects(container, m_rows);
            }
            if (m_rows.Count == 0) return;
            var all = m_rows[0];
            for (var i = 1; i < m_rows.Count; i++) all = Union(all, m_rows[i]);
            into.Add(all);
        }

        /// <summary>The ranking's rows that are changing places, faded in part: what is behind them shows through.</summary>
        public void SeeThroughRows(List<UiRect> into)
        {
            var ranking = Found(s_fixedPaths.Length);
            if (ranking is null || !ranking.ActiveInHierarchy) return;
            foreach (var row in ranking.Transform.Children)
                if (row.GameObject.ActiveSelf && row.GameObject.GetComponent<CanvasGroup>() is { Alpha: < 1f }
                    && row.GameObject.GetComponent<RectTransform>() is { } rect)
                    into.Add(rect.DisplayedRect);
        }
    }

    internal const string RankingPath = "Canvas/InfoPanel/DynamicInfo";

    /// <summary>The fixed interface's elements besides the ranking, by path.</summary>
    internal static readonly string[] s_fixedPaths =
    {
        "Canvas/InfoPanel/Clock",
        "Canvas/InfoPanel/KillsBack",
        "Canvas/InfoPanel/BtnPause",
        "Canvas/InfoPanel/Feedback/Notice",
        "Canvas/InfoPanel/Hint",
        "Canvas/SkillPanel/BtnSpeedup",
        "Canvas/SkillPanel/BtnStrong",
    };

    /// <summary>How far two rectangles overlap on the axis where they overlap least (0 when they do not meet).</summary>
    public static float Overlap(UiRect a, UiRect b)
    {
        var x = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var y = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return x <= 0 || y <= 0 ? 0 : MathF.Min(x, y);
    }

    public static UiRect Union(UiRect a, UiRect b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new UiRect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    public static UiRect Moved(UiRect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);
}
