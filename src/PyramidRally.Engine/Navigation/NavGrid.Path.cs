using System.Numerics;

namespace PyramidRally.Engine.Navigation;

public sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;

    // Search state, reused between requests. A cell's score and parent count only when its stamp
    // equals the current search number, so nothing has to be cleared between searches.
    private readonly SearchNode[] m_nodes;

    /// <summary>One cell's search state, kept together: a search reads and writes all three at once.</summary>
    private struct SearchNode
    {
        public int Seen;
        public float G;
        // The priority the cell was last pushed with: Priority of G, kept so a pop need not work it out again.
        public float F;
        public int Parent;
    }
    private readonly NodeHeap m_open = new();
    private int m_search;

    /// <summary>
    /// Finds a path and writes its corners (start and end included) into <paramref name="corners"/>. A
    /// start off the walkable area begins at its nearest walkable point; a goal that cannot be reached
    /// is replaced by the nearest point that can. False only when there is no walkable cell at all.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(from, to, corners, out _);

    /// <param name="reachesGoal">False when the path ends at the nearest reachable point instead of the goal.</param>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool reachesGoal)
    {
        corners.Clear();
        reachesGoal = false;
        var start = NearestInRegion(from, 0, out var found);
        if (!found) return false;
        start.Y = from.Y;

        var region = RegionAt(start);
        var goal = NearestInRegion(to, region, out _);
        goal.Y = to.Y;
        reachesGoal = DistXZSquared(goal, to) < 1e-8f;

        corners.Add(start);
        // Open ground, the common case: no search at all.
        if (IsLineClear(start, goal))
        {
            corners.Add(goal);
            return true;
        }

        var (sx, sz) = CellOf(start);
        var (gx, gz) = CellOf(goal);
        var cells = CellPath(sz * Width + sx, gz * Width + gx);
        if (cells is null)
        {
            // Cannot happen for cells of one area; stay put rather than walk through a wall.
            corners.Add(start);
            return true;
        }
        Smooth(start, goal, cells, corners);
        return true;
    }

    /// <summary>Cell paths kept from the latest searches, the oldest given up first.</summary>
    private const int KeptPaths = 16;

    private readonly KeptPath[] m_kept = CreateKept();
    private int m_keptNext;

    /// <summary>Searches answered from a kept path (for the tests).</summary>
    internal int KeptPathsUsed { get; private set; }

    /// <summary>One search's answer: its cells from start to goal (room made for the longest a match's paths run, so keeping one allocates nothing).</summary>
    private sealed class KeptPath
    {
        public int Start = -1, Goal = -1;
        public readonly List<int> Cells = new(512);
    }

    private static KeptPath[] CreateKept()
    {
        var kept = new KeptPath[KeptPaths];
        for (var i = 0; i < kept.Length; i++) kept[i] = new KeptPath();
        return kept;
    }

    /// <summary>
    /// The cells of the path from one cell to another, start and goal included; null when there is none. The search's
    /// answer depends on the two cells alone (the grid never changes once built), and an agent chasing a target or
    /// pushed off its course often asks again from the same cell for the same one, so the latest answers are kept and
    /// given again instead of searching again.
    /// </summary>
    private List<int>? CellPath(int startCell, int goalCell)
    {
        for (var i = 0; i < m_kept.Length; i++)
        {
            var k = m_kept[i];
            if (k.Start != startCell || k.Goal != goalCell) continue;
            KeptPathsUsed++;
            return k.Cells;
        }
        if (!Search(startCell, goalCell)) return null;
        var slot = m_kept[m_keptNext];
        m_keptNext = (m_keptNext + 1) % m_kept.Length;
        var cells = slot.Cells;
        cells.Clear();
        for (var c = goalCell; c >= 0; c = m_nodes[c].Parent) cells.Add(c);
        cells.Reverse();
        slot.Start = startCell;
        slot.Goal = goalCell;
        return cells;
    }

    /// <summary>A* from cell to cell over eight neighbours, with no diagonal step past a blocked corner.</summary>
    private bool Search(int startCell, int goalCell)
    {
        m_search++;
        if (m_search == int.MaxValue)
        {
            for (var i = 0; i < m_nodes.Length; i++) m_nodes[i].Seen = 0;
            m_search = 1;
        }
        m_open.Clear();
        var gx = goalCell % Width;
        var gz = goalCell / Width;

        var nodes = m_nodes;
        var startF = Priority(0, startCell % Width, startCell / Width, gx, gz);
        nodes[startCell] = new SearchNode { Seen = m_search, G = 0, F = startF, Parent = -1 };
        m_open.Push(startCell, startF);

        var moves = m_moves;
        var width = Width;
        while (m_open.TryPop(out var cell, out var f))
        {
            ref var node = ref nodes[cell];
            // A stale heap entry: the cell was reached more cheaply since it was pushed.
            if (f > node.F + 1e-4f) continue;
            if (cell == goalCell) return true;
            var g = node.G;
            var cz = cell / width;
            var cx = cell - cz * width;

            // The eight steps in a fixed order: west, east, south, north, then the diagonals, none past a
            // blocked corner (worked out once for the grid: see m_moves).
            var m = moves[cell];
            if (m == 0) continue;
            var straight = g + 1f;
            var diagonal = g + Diagonal;
            if ((m & 1) != 0) Relax(cell, cell - 1, cx - 1, cz, straight, gx, gz);
            if ((m & 2) != 0) Relax(cell, cell + 1, cx + 1, cz, straight, gx, gz);
            if ((m & 4) != 0) Relax(cell, cell - width, cx, cz - 1, straight, gx, gz);
            if ((m & 8) != 0) Relax(cell, cell + width, cx, cz + 1, straight, gx, gz);
            if ((m & 16) != 0) Relax(cell, cell - width - 1, cx - 1, cz - 1, diagonal, gx, gz);
            if ((m & 32) != 0) Relax(cell, cell - width + 1, cx + 1, cz - 1, diagonal, gx, gz);
            if ((m & 64) != 0) Relax(cell, cell + width - 1, cx - 1, cz + 1, diagonal, gx, gz);
            if ((m & 128) != 0) Relax(cell, cell + width + 1, cx + 1, cz + 1, diagonal, gx, gz);
        }
        return false;
    }

    private void Relax(int from, int n, int x, int z, float g, int gx, int gz)
    {
        ref var node = ref m_nodes[n];
        if (node.Seen == m_search && node.G <= g) return;
        var f = Priority(g, x, z, gx, gz);
        node.Seen = m_search;
        node.G = g;
        node.F = f;
        node.Parent = from;
        m_open.Push(n, f);
    }

    /// <summary>
    /// For every cell, the steps a path may take from it, one bit each (west, east, south, north, south-west,
    /// south-east, north-west, north-east): a step onto a walkable cell, a diagonal only when both cells beside it
    /// are walkable too. The grid never changes once built, so this is worked out with it.
    /// </summary>
    private byte[] m_moves = Array.Empty<byte>();

    private byte[] BuildMoves()
    {
        var moves = new byte[Width * Depth];
        for (var cz = 0; cz < Depth; cz++)
            for (var cx = 0; cx < Width; cx++)
            {
                var west = IsWalkableCell(cx - 1, cz);
                var east = IsWalkableCell(cx + 1, cz);
                var south = IsWalkableCell(cx, cz - 1);
                var north = IsWalkableCell(cx, cz + 1);
                var m = 0;
                if (west) m |= 1;
                if (east) m |= 2;
                if (south) m |= 4;
                if (north) m |= 8;
                if (west && south && IsWalkableCell(cx - 1, cz - 1)) m |= 16;
                if (east && south && IsWalkableCell(cx + 1, cz - 1)) m |= 32;
                if (west && north && IsWalkableCell(cx - 1, cz + 1)) m |= 64;
                if (east && north && IsWalkableCell(cx + 1, cz + 1)) m |= 128;
                moves[cz * Width + cx] = (byte)m;
            }
        return moves;
    }

    /// <summary>
    /// Heap order: cost so far plus the octile estimate, the estimate weighted a hair up so that among equal
    /// totals the cell nearer the goal comes first (far fewer cells opened, the path stays within 0.01% of
    /// the shortest).
    /// </summary>
    private static float Priority(float g, int x, int z, int gx, int gz) => g + Heuristic(x, z, gx, gz) * 1.0001f;

    /// <summary>Octile distance in cells, the exact cost on an open eight-neighbour grid.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    /// <summary>
    /// String pulling over the cell path: from the last corner, keep going while the next cell is still
    /// in straight sight; the cell before the first one out of sight becomes a corner.
    /// </summary>
    private void Smooth(Vector3 start, Vector3 goal, List<int> cells, List<Vector3> corners)
    {
        var anchor = start;
        var y = start.Y;
        // Cell 0 holds the start, the last cell the goal: only the cells between can become corners.
        for (var i = 1; i < cells.Count - 1; i++)
        {
            var next = i + 1 == cells.Count - 1 ? goal : CellCenter(cells[i + 1] % Width, cells[i + 1] / Width, y);
            if (IsLineClear(anchor, next)) continue;
            anchor = CellCenter(cells[i] % Width, cells[i] / Width, y);
            corners.Add(anchor);
        }
        corners.Add(goal);
    }
}
