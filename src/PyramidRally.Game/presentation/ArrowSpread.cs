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

    /// <summary>Spreads the arrows added since <see cref="Begin"/> around the border of the given half-extents.</summary>
    public void Apply(float halfWidth, float halfHeight, Vector2 centre)
    {
        m_hx = halfWidth;
        m_hy = halfHeight;
        m_centre = centre;
        Apply();
    }

    /// <summary>
    /// Spreads the same arrows again from where they point, against the interface as it stands now (the match's
    /// interface appears in the middle of a frame, after the arrows were placed).
    /// </summary>
    public void Apply()
    {
        var centre = m_centre;
        Merged = 0;
        m_fixed.Clear();
        ReadableRects.Fixed(m_fixed);
        // Interface rectangles are from the bottom left; arrows are placed from the screen centre.
        for (var i = 0; i < m_fixed.Count; i++) m_fixed[i] = ReadableRects.Moved(m_fixed[i], -centre);
        m_placed.Clear();
        // Nearest first: the nearest group's arrow keeps its place, the others make room.
        m_arrows.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (arrow, _, basePos) in m_arrows)
        {
            var rt = arrow.GameObject.GetComponent<RectTransform>();
            if (rt is null || !arrow.IsAlive()) continue;
            var size = rt.SizeDelta;
            var s0 = ParamOf(basePos);
            if (!TryPlace(s0, size, out var p))
            {
                arrow.GameObject.SetActive(false);
                Merged++;
                continue;
            }
            rt.AnchoredPosition = p;
            m_placed.Add(RectAt(p, size));
        }
    }

    private bool TryPlace(float s0, Vector2 size, out Vector2 at)
    {
        var perimeter = 4 * (m_hx + m_hy);
        for (var k = 0; k * Step <= MaxSlide; k++)
        {
            for (var sign = 1; sign >= -1; sign -= 2)
            {
                if (k == 0 && sign < 0) continue;
                var s = s0 + sign * k * Step;
                s = ((s % perimeter) + perimeter) % perimeter;
                var p = PointAt(s);
                if (Free(RectAt(p, size)))
                {
                    at = p;
                    return true;
                }
            }
        }
        at = default;
        return false;
    }

    private bool Free(UiRect r)
    {
        var grown = new UiRect(r.X - Margin, r.Y - Margin, r.Width + 2 * Margin, r.Height + 2 * Margin);
        foreach (var f in m_fixed)
            if (ReadableRects.Overlap(grown, f) > 0) return false;
        foreach (var p in m_placed)
            if (ReadableRects.Overlap(r, p) > 0) return false;
        return true;
    }

    private static UiRect RectAt(Vector2 p, Vector2 size) => new(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y);

    /// <summary>The border point at perimeter length <paramref name="s"/>, clockwise from the top-left corner.</summary>
    public Vector2 PointAt(float s)
    {
        float w = 2 * m_hx, h = 2 * m_hy;
        if (s < w) return new Vector2(-m_hx + s, m_hy);
        s -= w;
        if (s < h) return new Vector2(m_hx, m_hy - s);
        s -= h;
        if (s < w) return new Vector2(m_hx - s, -m_hy);
        s -= w;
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
