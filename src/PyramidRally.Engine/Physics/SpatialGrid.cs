using System.Numerics;

namespace PyramidRally.Engine.Physics;

/// <summary>
/// A uniform grid of square cells on the ground plane (x and z), holding colliders by the cells their bounds
/// cover. Placement is incremental: a collider that stays within the same cells costs nothing to update.
/// </summary>
/// <remarks>
/// The grid covers a fixed area around the origin; anything beyond it lands in the border cells, which keeps
/// every lookup correct (cells are only buckets) at the price of crowding them. Colliders that would cover too
/// many cells (floors) are kept in a separate list instead. The order within a cell means nothing (queries keep
/// the earliest created, contacts are sorted): a member leaves its cell by the last one taking its place, which a
/// collider in a single cell finds at once from the place it keeps.
/// </remarks>
/// <summary>What a walk over grid cells does with each member it meets.</summary>
internal interface ICellVisitor
{
    void Visit(Collider c);
}

internal sealed class SpatialGrid
{
    public const float CellSize = 4f;
    public const int Side = 128;
    private const int HalfSide = Side / 2;
    /// <summary>Colliders covering more cells than this go to <see cref="Big"/>.</summary>
    private const int MaxCells = 64;

    private readonly List<Collider>?[] m_cells = new List<Collider>?[Side * Side];
    private readonly int[] m_occupiedSlot = new int[Side * Side];
    private readonly List<int> m_occupied = new();
    // The lists of cells that emptied, for the next cells that fill: a long run holds as many lists as cells were
    // ever held at once, not one for every cell anything ever crossed. Lists that grew for a crowded cell wait
    // apart and go to the next cell that outgrows its list, so the small ones stay small: otherwise every list
    // would in time grow to the largest crowd any cell ever held.
    private const int SmallList = 8;
    private readonly Stack<List<Collider>> m_spare = new();
    private readonly Stack<List<Collider>> m_spareLarge = new();

    public SpatialGrid() => Array.Fill(m_occupiedSlot, -1);

    /// <summary>Lists the grid holds for its cells: those of occupied cells and the spare ones.</summary>
    internal int ListsHeld => m_cells.Count(l => l is not null) + m_spare.Count + m_spareLarge.Count;

    /// <summary>Room for colliders in all the lists the grid holds.</summary>
    internal long CapacityHeld => m_cells.Sum(l => (long)(l?.Capacity ?? 0)) + m_spare.Sum(l => (long)l.Capacity) + m_spareLarge.Sum(l => (long)l.Capacity);

    /// <summary>Colliders too large for the cells.</summary>
    public List<Collider> Big { get; } = new();

    /// <summary>Indices of the cells that hold at least one collider.</summary>
    public List<int> Occupied => m_occupied;

    public List<Collider> Cell(int index) => m_cells[index]!;

    public List<Collider>? CellAt(int x, int z) => m_cells[x + z * Side];

    public static int CellX(float x)
    {
        var c = MathF.Floor(x / CellSize);
        if (!(c > -HalfSide)) return 0; // also catches NaN
        if (c >= HalfSide) return Side - 1;
        return (int)c + HalfSide;
    }

    public static int IndexX(int index) => index % Side;
    public static int IndexZ(int index) => index / Side;

    /// <summary>
    /// Hands <paramref name="visitor"/> every member of the cells the box covers on the ground plane, and every big
    /// member. A member covering several cells is handed over once per cell; visitors skip repeats by stamp.
    /// </summary>
    public void VisitBox<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, ICellVisitor
    {
        int x0 = CellX(min.X), x1 = CellX(max.X);
        int z0 = CellX(min.Z), z1 = CellX(max.Z);
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > m_occupied.Count)
        {
            // A wide box: fewer cells hold something than the box covers.
            for (var o = 0; o < m_occupied.Count; o++)
            {
                var index = m_occupied[o];
                var x = IndexX(index);
                var z = IndexZ(index);
                if (x < x0 || x > x1 || z < z0 || z > z1) continue;
                var list = m_cells[index]!;
                for (var i = 0; i < list.Count; i++) visitor.Visit(list[i]);
            }
        }
        else
        {
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var list = m_cells[x + z * Side];
                    if (list is null) continue;
                    for (var i = 0; i < list.Count; i++) visitor.Visit(list[i]);
                }
        }
        for (var i = 0; i < Big.Count; i++) visitor.Visit(Big[i]);
    }

    /// <summary>Puts the collider where its current shape bounds say (moving it if needed).</summary>
    public void Place(Collider c)
    {
        ref var s = ref c.m_shape;
        int x0 = CellX(s.Min.X), x1 = CellX(s.Max.X), z0 = CellX(s.Min.Z), z1 = CellX(s.Max.Z);
        var big = (x1 - x0 + 1) * (z1 - z0 + 1) > MaxCells;
        if (c.m_grid == this)
        {
            if (big && c.m_inBigList) return;
            if (!big && !c.m_inBigList && x0 == c.m_x0 && x1 == c.m_x1 && z0 == c.m_z0 && z1 == c.m_z1) return;
            Remove(c);
        }
        else c.m_grid?.Remove(c);

        c.m_grid = this;
        c.m_x0 = x0;
        c.m_x1 = x1;
        c.m_z0 = z0;
        c.m_z1 = z1;
        c.m_inBigList = big;
        if (big)
        {
            Big.Add(c);
            return;
        }
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var i = x + z * Side;
                var list = m_cells[i] ??= m_spare.Count > 0 ? m_spare.Pop() : new List<Collider>(SmallList);
                if (list.Count == list.Capacity && m_spareLarge.TryPeek(out var large) && large.Capacity > list.Count)
                {
                    // A larger list that waits takes over, its members in the same order and places.
                    m_spareLarge.Pop();
                    large.AddRange(list);
                    list.Clear();
                    Spare(list);
                    m_cells[i] = list = large;
                }
                c.m_cellSlot = list.Count;
                list.Add(c);
                if (list.Count == 1)
                {
                    m_occupiedSlot[i] = m_occupied.Count;
                    m_occupied.Add(i);
                }
            }
    }

    /// <summary>Takes <paramref name="c"/> out of one cell's list, the list's last member filling its place.</summary>
    private static bool SwapRemove(List<Collider> list, Collider c)
    {
        var at = c.InOneCell && c.m_cellSlot < list.Count && ReferenceEquals(list[c.m_cellSlot], c) ? c.m_cellSlot : IndexOf(list, c);
        if (at < 0) return false;
        var last = list[^1];
        list[at] = last;
        if (last.InOneCell) last.m_cellSlot = at;
        list.RemoveAt(list.Count - 1);
        return true;
    }

    /// <summary>The place of <paramref name="c"/> in a cell's list by reference (a list's own search asks every member's Equals).</summary>
    private static int IndexOf(List<Collider> list, Collider c)
    {
        var members = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < members.Length; i++)
            if (ReferenceEquals(members[i], c)) return i;
        return -1;
    }

    /// <summary>The list of a cell was put in another order: its single-cell members learn their new places.</summary>
    public static void Reordered(List<Collider> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].InOneCell) list[i].m_cellSlot = i;
    }

    private void Spare(List<Collider> list) => (list.Capacity > SmallList ? m_spareLarge : m_spare).Push(list);

    public void Remove(Collider c)
    {
        if (c.m_grid != this) return;
        c.m_grid = null;
        if (c.m_inBigList)
        {
            Big.Remove(c);
            c.m_inBigList = false;
            return;
        }
        for (var z = c.m_z0; z <= c.m_z1; z++)
            for (var x = c.m_x0; x <= c.m_x1; x++)
            {
                var i = x + z * Side;
                var list = m_cells[i];
                if (list is null || !SwapRemove(list, c)) continue;
                if (list.Count == 0)
                {
                    // Swap-remove the cell from the occupied list.
                    var slot = m_occupiedSlot[i];
                    var last = m_occupied[^1];
                    m_occupied[slot] = last;
                    m_occupiedSlot[last] = slot;
                    m_occupied.RemoveAt(m_occupied.Count - 1);
                    m_occupiedSlot[i] = -1;
                    m_cells[i] = null;
                    Spare(list);
                }
            }
    }
}
