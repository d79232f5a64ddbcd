using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// Keeps the off-screen arrows readable: each slides along the border, as little as it can, off the top bar, the
/// ranking, the pause and skill buttons and the arrows nearer than it; an arrow with no free place within reach
/// gives way to the nearer one it would cover, which already shows the nearest distance there.
/// </summary>
public sealed class ArrowSpread
{
    /// <summary>How far along the border an arrow may slide from where it points, in canvas units.</summary>
    public const float MaxSlide = 520f;
    private const float Step = 8f;
    private const float Margin = 6f;

    private readonly List<(Transform Arrow, float Distance, Vector2 Base)> m_arrows = new();
    private Vector2 m_centre;
    private readonly List<UiRect> m_fixed = new();
    private readonly List<UiRect> m_placed = new();
    private readonly List<UiRect>[] m_fixedBySide = { new(), new(), new(), new() };
    private Vector2 m_sideSize;
    private float m_hx, m_hy;

    /// <summary>Arrows hidden this frame because a nearer one stood where they would go.</summary>
    public int Merged { get; private set; }

    public void Begin()
    {
        m_arrows.Clear();
        Merged = 0;
    }

    /// <summary>A shown arrow, placed on the border, and the distance of its group.</summary>
    /// <summary>Two groups that share an arrow: the later one decides it, as it decides its state.</summary>
    public void Add(Transform arrow, float distance)
    {
        var at = arrow.GameObject.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        for (var i = 0; i < m_arrows.Count; i++)
            if (m_arrows[i].Arrow == arrow)
            {
                m_arrows[i] = (arrow, distance, at);
                return;
            }
        m_arrows.Add((arrow, distance, at));
    }

    /// <summary>An arrow that a later group of the same look hid again.</summary>
    public void Remove(Transform arrow)
    {
        for (var i = 0; i < m_arrows.Count; i++)
            if (m_arrows[i].Arrow == arrow)
            {
                m_arrows.RemoveAt(i);
                return;
            }
    }

    /// <summary>Whether arrows were gathered since the last spread (<see cref="Begin"/> and <see cref="Prepare"/>).</summary>
    public bool Pending { get; private set; }

    /// <summary>The border the arrows gathered since <see cref="Begin"/> spread around, by its half-extents.</summary>
    public void Prepare(float halfWidth, float halfHeight, Vector2 centre)
    {
        m_hx = halfWidth;
        m_hy = halfHeight;
        m_centre = centre;
        Pending = true;
    }

    /// <summary>Spreads the arrows added since <see cref="Begin"/> around the border of the given half-extents.</summary>
    public void Apply(float halfWidth, float halfHeight, Vector2 centre)
    {
        Prepare(halfWidth, halfHeight, centre);
        Apply();
    }

    /// <summary>Spreads the arrows against the interface as it stands now.</summary>
    public void Apply()
    {
        m_fixedScratch.Clear();
        m_fixedInterface.Collect(m_fixedScratch);
        Apply(m_fixedScratch);
    }

    private readonly List<UiRect> m_fixedScratch = new();
    private readonly ReadableRects.FixedInterface m_fixedInterface = new();

    /// <summary>
    /// Spreads the arrows from where they point, around the border given to <see cref="Prepare"/>, clear of
    /// <paramref name="fixedRects"/> (the match's fixed interface, in canvas units from the bottom left, as
    /// <see cref="ReadableRects.Fixed"/> gives it).
    /// </summary>
    public void Apply(IReadOnlyList<UiRect> fixedRects)
    {
        Pending = false;
        Place(fixedRects, plain: false);
        Merged = 0;
        foreach (var (arrow, rt, at) in m_results)
        {
            if (at is { } p) rt.AnchoredPosition = p;
            else
            {
                arrow.GameObject.SetActive(false);
                Merged++;
            }
        }
    }

    private readonly List<(Transform Arrow, RectTransform Rect, Vector2? At)> m_results = new();

    /// <summary>
    /// Where the arrows gathered would go against <paramref name="fixedRects"/>, nearest group first (null: merged
    /// into a nearer one), without moving them. <paramref name="plain"/> tries every place against every rectangle
    /// with the library's remainder, as the spread was first written: the quick way must give the same answers.
    /// </summary>
    internal IReadOnlyList<(Transform Arrow, RectTransform Rect, Vector2? At)> Place(IReadOnlyList<UiRect> fixedRects, bool plain)
    {
        var centre = m_centre;
        m_fixed.Clear();
        // Interface rectangles are from the bottom left; arrows are placed from the screen centre.
        for (var i = 0; i < fixedRects.Count; i++) m_fixed.Add(ReadableRects.Moved(fixedRects[i], -centre));
        m_placed.Clear();
        m_results.Clear();
        m_sideSize = new Vector2(float.NaN, float.NaN);
        // Nearest first: the nearest group's arrow keeps its place, the others make room.
        m_arrows.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (arrow, _, basePos) in m_arrows)
        {
            var rt = arrow.GameObject.GetComponent<RectTransform>();
            if (rt is null || !arrow.IsAlive()) continue;
            var size = rt.SizeDelta;
            var s0 = ParamOf(basePos);
            if (!TryPlace(s0, size, plain, out var p))
            {
                m_results.Add((arrow, rt, null));
                continue;
            }
            m_results.Add((arrow, rt, p));
            m_placed.Add(RectAt(p, size));
        }
        return m_results;
    }

    private bool TryPlace(float s0, Vector2 size, bool plain, out Vector2 at)
    {
        if (size != m_sideSize) SortFixedBySide(size);
        var perimeter = 4 * (m_hx + m_hy);
        if (!plain) return TryPlaceSkipping(s0, size, perimeter, out at);
        for (var k = 0; k * Step <= MaxSlide; k++)
        {
            for (var sign = 1; sign >= -1; sign -= 2)
            {
                if (k == 0 && sign < 0) continue;
                var s = s0 + sign * k * Step;
                s = ((s % perimeter) + perimeter) % perimeter;
                var p = PointAt(s, out _);
                if (FreeInFull(RectAt(p, size)))
                {
                    at = p;
                    return true;
                }
            }
        }
        at = default;
        return false;
    }

    /// <summary>The last slide tried each way: k steps while k * Step stays within <see cref="MaxSlide"/>.</summary>
    private static readonly int s_lastSlide = (int)(MaxSlide / Step);

    /// <summary>
    /// The places are tried one way and the other in turn (+1, then +2, -2, ...), so the first free one either way
    /// decides: the way round the border it is first free (clockwise on a tie). Along each way a run of places
    /// under one rectangle is stepped over at once.
    /// </summary>
    private bool TryPlaceSkipping(float s0, Vector2 size, float perimeter, out Vector2 at)
    {
        var plus = FirstFree(s0, size, perimeter, 1, 0, s_lastSlide, out var atPlus);
        var minus = FirstFree(s0, size, perimeter, -1, 1, plus >= 0 ? plus - 1 : s_lastSlide, out var atMinus);
        if (minus >= 0)
        {
            at = atMinus;
            return true;
        }
        at = atPlus;
        return plus >= 0;
    }

    /// <summary>
    /// The first slide from <paramref name="from"/> to <paramref name="to"/> steps one way whose place is free (-1
    /// when none), each place tried exactly as <see cref="TryPlace"/> tries it. A place under a rectangle is stepped
    /// past with every place after it that lies, by more than a whole unit, under the same rectangle on the same side
    /// of the border: those cannot be free whatever the rounding.
    /// </summary>
    private int FirstFree(float s0, Vector2 size, float perimeter, int sign, int from, int to, out Vector2 at)
    {
        at = default;
        float w = 2 * m_hx, h = 2 * m_hy;
        for (var k = from; k <= to; k++)
        {
            var s = Wrap(s0 + sign * k * Step, perimeter);
            var p = PointAt(s, out var side);
            var r = RectAt(p, size);
            if (!Blocked(r, side, out var blockMin, out var blockMax))
            {
                at = p;
                return k;
            }
            // Along the side: x on the top and bottom, y on the right and left; the top and the left run the way
            // the border's length grows, the right and the bottom against it.
            var along = side is 0 or 2 ? p.X : p.Y;
            var half = (side is 0 or 2 ? size.X : size.Y) / 2;
            var dir = side is 0 or 3 ? sign : -sign;
            // The rectangle's reach along the side, widened by the half size and narrowed by a unit of safety.
            var steps = dir > 0 ? (blockMax + half - 1f - along) / Step : (along - (blockMin - half + 1f)) / Step;
            // Stay a unit inside this side: a place past its end lies on the next side, and is tried.
            var (a, b) = side switch { 0 => (0f, w), 1 => (w, w + h), 2 => (w + h, 2 * w + h), _ => (2 * w + h, 2 * w + 2 * h) };
            var room = sign > 0 ? (b - 1f - s) / Step : (s - a - 1f) / Step;
            var skip = (int)MathF.Floor(MathF.Min(steps, room));
            if (skip > 0) k += skip;
        }
        return -1;
    }

    /// <summary>
    /// Whether an arrow's rectangle on a side meets a fixed rectangle (with the margin) or a placed arrow, and the
    /// extent along the side of the one it meets (the fixed ones grown by the margin).
    /// </summary>
    private bool Blocked(UiRect r, int side, out float min, out float max)
    {
        var grown = Grown(r);
        var across = side is 0 or 2;
        foreach (var f in m_fixedBySide[side])
        {
            var overlap = across
                ? MathF.Min(grown.XMax, f.XMax) - MathF.Max(grown.X, f.X)
                : MathF.Min(grown.YMax, f.YMax) - MathF.Max(grown.Y, f.Y);
            if (overlap > 0)
            {
                (min, max) = across ? (f.X - Margin, f.XMax + Margin) : (f.Y - Margin, f.YMax + Margin);
                return true;
            }
        }
        foreach (var placed in m_placed)
            if (ReadableRects.Overlap(r, placed) > 0)
            {
                (min, max) = across ? (placed.X, placed.XMax) : (placed.Y, placed.YMax);
                return true;
            }
        min = max = 0;
        return false;
    }

    /// <summary>
    /// ((s % perimeter) + perimeter) % perimeter, bit for bit, without the library's remainder for the slides that
    /// stay within one turn of the border: a remainder of a smaller number is the number itself, and one of a number
    /// between one and two perimeters is their difference, which is exact.
    /// </summary>
    internal static float Wrap(float s, float perimeter)
    {
        var r = MathF.Abs(s) < perimeter ? s : s % perimeter;
        var t = r + perimeter;
        if (t < perimeter) return t;
        return t < 2 * perimeter ? t - perimeter : t % perimeter;
    }

    /// <summary>
    /// Along one side of the border an arrow's rectangle keeps one coordinate, so whether it meets a fixed rectangle
    /// across the side is the same for every place there: only the fixed rectangles that meet that band are kept
    /// for the side, and along it only the other axis is tried.
    /// </summary>
    private void SortFixedBySide(Vector2 size)
    {
        m_sideSize = size;
        for (var side = 0; side < 4; side++)
        {
            var list = m_fixedBySide[side];
            list.Clear();
            var probe = Grown(RectAt(SidePoint(side), size));
            var across = side is 0 or 2;
            foreach (var f in m_fixed)
            {
                var overlap = across
                    ? MathF.Min(probe.YMax, f.YMax) - MathF.Max(probe.Y, f.Y)
                    : MathF.Min(probe.XMax, f.XMax) - MathF.Max(probe.X, f.X);
                if (overlap > 0) list.Add(f);
            }
        }
    }

    /// <summary>A point on a side (0 top, 1 right, 2 bottom, 3 left): its fixed coordinate is the side's.</summary>
    private Vector2 SidePoint(int side) => side switch
    {
        0 => new Vector2(0, m_hy),
        1 => new Vector2(m_hx, 0),
        2 => new Vector2(0, -m_hy),
        _ => new Vector2(-m_hx, 0),
    };

    private static UiRect Grown(UiRect r) => new(r.X - Margin, r.Y - Margin, r.Width + 2 * Margin, r.Height + 2 * Margin);

    /// <summary>Whether an arrow's rectangle meets no fixed rectangle nor placed arrow, every rectangle tried in
    /// full.</summary>
    private bool FreeInFull(UiRect r)
    {
        var grown = Grown(r);
        foreach (var f in m_fixed)
            if (ReadableRects.Overlap(grown, f) > 0) return false;
        foreach (var p in m_placed)
            if (ReadableRects.Overlap(r, p) > 0) return false;
        return true;
    }

    private static UiRect RectAt(Vector2 p, Vector2 size) => new(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y);

    /// <summary>The border point at perimeter length <paramref name="s"/>, clockwise from the top-left corner.</summary>
    public Vector2 PointAt(float s) => PointAt(s, out _);

    private Vector2 PointAt(float s, out int side)
    {
        float w = 2 * m_hx, h = 2 * m_hy;
        side = 0;
        if (s < w) return new Vector2(-m_hx + s, m_hy);
        s -= w;
        side = 1;
        if (s < h) return new Vector2(m_hx, m_hy - s);
        s -= h;
        side = 2;
        if (s < w) return new Vector2(m_hx - s, -m_hy);
        s -= w;
        side = 3;
        return new Vector2(-m_hx, -m_hy + MathF.Min(s, h));
    }

    /// <summary>The perimeter length of the border point nearest to <paramref name="p"/>.</summary>
    public float ParamOf(Vector2 p)
    {
        float w = 2 * m_hx, h = 2 * m_hy;
        var x = Math.Clamp(p.X, -m_hx, m_hx);
        var y = Math.Clamp(p.Y, -m_hy, m_hy);
        // The side the point is closest to.
        var top = m_hy - y;
        var right = m_hx - x;
        var bottom = y + m_hy;
        var left = x + m_hx;
        var least = MathF.Min(MathF.Min(top, bottom), MathF.Min(left, right));
        if (least == top) return x + m_hx;
        if (least == right) return w + (m_hy - y);
        if (least == bottom) return w + h + (m_hx - x);
        return 2 * w + h + (y + m_hy);
    }
}
