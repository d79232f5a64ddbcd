using System.Numerics;
using PyramidRally.Engine.Navigation;

namespace PyramidRally.Game;

/// <summary>
/// The part of an arena's floor that a group can walk to: the walkable cells (clear of every building by the
/// agent radius) of the largest connected area. Pockets closed in by buildings do not count.
/// </summary>
public sealed class OpenGround
{
    private readonly NavGrid m_grid;

    public OpenGround(NavGrid grid)
    {
        m_grid = grid;
        var counts = new int[grid.RegionCount + 1];
        for (var z = 0; z < grid.Depth; z++)
            for (var x = 0; x < grid.Width; x++)
                counts[grid.RegionAt(grid.CellCenter(x, z))]++;
        for (var r = 1; r < counts.Length; r++)
            if (counts[r] > counts[MainRegion] || MainRegion == 0) MainRegion = r;
    }

    /// <summary>The walkable area the groups share (0 when the grid has no walkable cell).</summary>
    public int MainRegion { get; }

    public NavGrid Grid => m_grid;

    public bool IsOpen(Vector3 p) => MainRegion != 0 && m_grid.RegionAt(p) == MainRegion;

    /// <summary>
    /// A point drawn by <paramref name="draw"/> that lies on open ground, with <paramref name="extent"/> more
    /// along +X open too (for rows of pick-ups). After <paramref name="tries"/> failed draws, the open cell
    /// nearest to the last draw.
    /// </summary>
    public Vector3 Pick(Func<Vector3> draw, float extent = 0f, int tries = 40)
    {
        var p = draw();
        for (var i = 0; i < tries; i++)
        {
            if (IsOpen(p) && IsOpen(p + new Vector3(extent, 0, 0))) return p;
            p = draw();
        }
        return Nearest(p);
    }

    /// <summary>The centre of the open cell nearest to <paramref name="p"/>; <paramref name="p"/> itself when none.</summary>
    public Vector3 Nearest(Vector3 p)
    {
        var (px, pz) = m_grid.CellOf(p);
        var best = p;
        var bestD = int.MaxValue;
        for (var z = 0; z < m_grid.Depth; z++)
            for (var x = 0; x < m_grid.Width; x++)
            {
                var d = (x - px) * (x - px) + (z - pz) * (z - pz);
                if (d >= bestD) continue;
                var c = m_grid.CellCenter(x, z, p.Y);
                if (m_grid.RegionAt(c) != MainRegion) continue;
                bestD = d;
                best = c;
            }
        return best;
    }
}
