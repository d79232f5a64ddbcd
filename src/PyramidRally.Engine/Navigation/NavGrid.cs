using System.Numerics;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Engine.Navigation;

/// <summary>
/// The walkable area of one arena: a grid of square cells over a rectangle of the ground plane (x/z).
/// A cell is walkable when its centre lies on the floor and the cell does not overlap any obstacle
/// footprint grown by the agent radius, so an agent's centre may stand anywhere in a walkable cell.
/// </summary>
/// <remarks>
/// The grid owns the search buffers it reuses between path requests; it is meant for the game thread only.
/// </remarks>
public sealed partial class NavGrid
{
    private const float Overlap = 1e-4f;

    private readonly bool[] m_walkable;
    private readonly int[] m_region;

    private NavGrid(float minX, float minZ, float cellSize, int width, int depth)
    {
        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        m_walkable = new bool[width * depth];
        m_region = new int[width * depth];
        m_nodes = new SearchNode[width * depth];
    }

    /// <summary>World x of the grid's left edge.</summary>
    public float MinX { get; }
    /// <summary>World z of the grid's near edge.</summary>
    public float MinZ { get; }
    public float CellSize { get; }
    /// <summary>Number of cells along x.</summary>
    public int Width { get; }
    /// <summary>Number of cells along z.</summary>
    public int Depth { get; }
    /// <summary>The agent radius the obstacles were grown by.</summary>
    public float AgentRadius { get; private set; }

    /// <summary>
    /// Builds the grid over <paramref name="floor"/>'s x/z rectangle. Cells overlapping an obstacle's x/z
    /// footprint grown by <paramref name="agentRadius"/> are blocked.
    /// </summary>
    public static NavGrid Build(Bounds floor, IEnumerable<Bounds> obstacles, float agentRadius, float cellSize = 0.5f)
    {
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be positive");
        if (agentRadius < 0) throw new ArgumentOutOfRangeException(nameof(agentRadius), "agent radius cannot be negative");
        var min = floor.Min;
        var max = floor.Max;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize - Overlap));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cellSize - Overlap));
        var grid = new NavGrid(min.X, min.Z, cellSize, width, depth) { AgentRadius = agentRadius };

        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
            {
                var cx = min.X + (x + 0.5f) * cellSize;
                var cz = min.Z + (z + 0.5f) * cellSize;
                grid.m_walkable[z * width + x] = cx <= max.X && cz <= max.Z;
            }

        foreach (var o in obstacles) grid.Block(o, agentRadius);
        grid.LabelRegions();
        grid.m_moves = grid.BuildMoves();
        return grid;
    }

    private void Block(Bounds obstacle, float grow)
    {
        var lo = obstacle.Min;
        var hi = obstacle.Max;
        var x0 = Math.Max(0, (int)MathF.Floor((lo.X - grow - MinX) / CellSize));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((hi.X + grow - MinX) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((lo.Z - grow - MinZ) / CellSize));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((hi.Z + grow - MinZ) / CellSize));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var cellMinX = MinX + x * CellSize;
                var cellMinZ = MinZ + z * CellSize;
                // Strict overlap: a cell that only touches the grown footprint stays walkable.
                if (cellMinX + CellSize <= lo.X - grow + Overlap || cellMinX >= hi.X + grow - Overlap) continue;
                if (cellMinZ + CellSize <= lo.Z - grow + Overlap || cellMinZ >= hi.Z + grow - Overlap) continue;
                m_walkable[z * Width + x] = false;
            }
    }

    /// <summary>Numbers the connected walkable areas, so an unreachable goal is known without a search.</summary>
    private void LabelRegions()
    {
        var stack = new Stack<int>();
        var next = 0;
        for (var start = 0; start < m_walkable.Length; start++)
        {
            if (!m_walkable[start] || m_region[start] != 0) continue;
            next++;
            m_region[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                var cx = c % Width;
                var cz = c / Width;
                // Four neighbours are enough: a diagonal step needs both side cells walkable anyway.
                if (cx > 0) Visit(c - 1);
                if (cx < Width - 1) Visit(c + 1);
                if (cz > 0) Visit(c - Width);
                if (cz < Depth - 1) Visit(c + Width);
            }
        }
        RegionCount = next;

        void Visit(int n)
        {
            if (!m_walkable[n] || m_region[n] != 0) return;
            m_region[n] = next;
            stack.Push(n);
        }
    }

    /// <summary>Number of separate walkable areas.</summary>
    public int RegionCount { get; private set; }

    // ---- cells ------------------------------------------------------------------------------

    public bool IsWalkableCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && m_walkable[z * Width + x];

    /// <summary>The cell holding a world point (may lie outside the grid).</summary>
    public (int x, int z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - MinX) / CellSize), (int)MathF.Floor((p.Z - MinZ) / CellSize));

    /// <summary>Centre of a cell at height <paramref name="y"/>.</summary>
    public Vector3 CellCenter(int x, int z, float y = 0f) =>
        new(MinX + (x + 0.5f) * CellSize, y, MinZ + (z + 0.5f) * CellSize);

    /// <summary>Walkable area number of the cell under a point; 0 when the point is not walkable.</summary>
    public int RegionAt(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return IsWalkableCell(x, z) ? m_region[z * Width + x] : 0;
    }

    // ---- queries ----------------------------------------------------------------------------

    public bool IsWalkable(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return IsWalkableCell(x, z);
    }

    /// <summary>
    /// <paramref name="p"/> itself when walkable, else the closest walkable point (same height). A point
    /// with no walkable cell anywhere comes back unchanged.
    /// </summary>
    public Vector3 NearestWalkable(Vector3 p) => NearestInRegion(p, 0, out _);

    /// <summary>
    /// Closest point to <paramref name="p"/> in a walkable cell of area <paramref name="region"/> (any area
    /// when 0). <paramref name="found"/> is false when there is no such cell.
    /// </summary>
    private Vector3 NearestInRegion(Vector3 p, int region, out bool found)
    {
        var (px, pz) = CellOf(p);
        if (IsWalkableCell(px, pz) && (region == 0 || m_region[pz * Width + px] == region))
        {
            found = true;
            return p;
        }

        // Rings of cells around the point (clamped onto the grid); any cell of ring r is at least
        // (r - 1) cells away from the clamped point, and the clamped point is no farther from any cell
        // than the point itself, so the search ends once that bound passes the best distance found.
        var cx = Math.Clamp(px, 0, Width - 1);
        var cz = Math.Clamp(pz, 0, Depth - 1);
        var bestD2 = float.PositiveInfinity;
        var best = p;
        var maxRing = Math.Max(Width, Depth);
        for (var r = 0; r <= maxRing; r++)
        {
            var bound = (r - 1) * CellSize;
            if (bound > 0 && bound * bound > bestD2) break;
            var zLo = cz - r;
            var zHi = cz + r;
            for (var z = Math.Max(0, zLo); z <= Math.Min(Depth - 1, zHi); z++)
            {
                var edgeRow = z == zLo || z == zHi;
                var step = edgeRow ? 1 : 2 * r;
                for (var x = cx - r; x <= cx + r; x += Math.Max(1, step))
                {
                    if (x < 0 || x >= Width) continue;
                    var i = z * Width + x;
                    if (!m_walkable[i] || (region != 0 && m_region[i] != region)) continue;
                    var q = ClosestPointInCell(x, z, p);
                    var d2 = DistXZSquared(p, q);
                    if (d2 < bestD2)
                    {
                        bestD2 = d2;
                        best = q;
                    }
                }
            }
        }
        found = !float.IsPositiveInfinity(bestD2);
        return best;
    }

    private Vector3 ClosestPointInCell(int x, int z, Vector3 p)
    {
        // A hair inside the cell, so the result is itself walkable.
        var inset = CellSize * 1e-3f;
        var x0 = MinX + x * CellSize;
        var z0 = MinZ + z * CellSize;
        return new Vector3(
            Math.Clamp(p.X, x0 + inset, x0 + CellSize - inset),
            p.Y,
            Math.Clamp(p.Z, z0 + inset, z0 + CellSize - inset));
    }

    /// <summary>
    /// True when every cell the segment a-b passes through is walkable. Where the segment runs exactly
    /// through a cell corner, both side cells must be walkable (no squeezing between diagonal blocks).
    /// </summary>
    public bool IsLineClear(Vector3 a, Vector3 b)
    {
        var (x, z) = CellOf(a);
        var (ex, ez) = CellOf(b);
        if (!IsWalkableCell(x, z) || !IsWalkableCell(ex, ez)) return false;

        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var fx = (a.X - MinX) / CellSize;
        var fz = (a.Z - MinZ) / CellSize;
        var tDeltaX = dx == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dx);
        var tDeltaZ = dz == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dz);
        var tMaxX = dx == 0 ? float.PositiveInfinity : (stepX > 0 ? (x + 1 - fx) : (fx - x)) * tDeltaX;
        var tMaxZ = dz == 0 ? float.PositiveInfinity : (stepZ > 0 ? (z + 1 - fz) : (fz - z)) * tDeltaZ;

        var guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            var diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-6f)
            {
                // Through a corner: both cells beside it must be open.
                if (!IsWalkableCell(x + stepX, z) || !IsWalkableCell(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (diff < 0)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkableCell(x, z)) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> toward <paramref name="to"/> without entering a blocked cell:
    /// a blocked step slides along the wall instead. A start off the walkable area moves freely (so an
    /// agent placed inside a building can walk out).
    /// </summary>
    public Vector3 ClampMove(Vector3 from, Vector3 to)
    {
        if (!IsWalkable(from)) return to;
        var delta = to - from;
        var length = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
        if (length < 1e-7f) return to;
        // Steps of at most half a cell cross at most one cell border per axis.
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.5f)));
        var step = new Vector3(delta.X / steps, 0, delta.Z / steps);
        var p = from;
        for (var i = 0; i < steps; i++)
        {
            var q = SlideStep(p, step);
            if (DistXZSquared(p, q) < 1e-12f) break;
            p = q;
        }
        p.Y = to.Y;
        return p;
    }

    private Vector3 SlideStep(Vector3 p, Vector3 step)
    {
        var (x, z) = CellOf(p);
        var q = p + step;
        var (qx, qz) = CellOf(q);
        var free = IsWalkableCell(qx, qz) && (qx == x || qz == z || (IsWalkableCell(qx, z) && IsWalkableCell(x, qz)));
        if (free) return q;

        // Slide: x first, then z, each stopped at the border of the blocked cell.
        var r = p;
        r.X = ClampAxis(r.X, step.X, x, true, z);
        var (rx, _) = CellOf(r);
        r.Z = ClampAxis(r.Z, step.Z, z, false, rx);
        return r;
    }

    private float ClampAxis(float value, float delta, int cell, bool alongX, int other)
    {
        if (delta == 0) return value;
        var target = value + delta;
        var origin = alongX ? MinX : MinZ;
        var next = (int)MathF.Floor((target - origin) / CellSize);
        if (next == cell) return target;
        var open = alongX ? IsWalkableCell(next, other) : IsWalkableCell(other, next);
        if (open) return target;
        var inset = CellSize * 1e-3f;
        var edge = origin + (delta > 0 ? (cell + 1) * CellSize - inset : cell * CellSize + inset);
        return delta > 0 ? MathF.Min(target, edge) : MathF.Max(target, edge);
    }

    internal static float DistXZSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    internal static float DistXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistXZSquared(a, b));
}
