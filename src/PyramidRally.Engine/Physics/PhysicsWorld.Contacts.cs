using System.Runtime.InteropServices;

namespace PyramidRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Touching pairs by key, with the number of the last step that found them touching.</summary>
    private readonly Dictionary<long, int> m_touching = new(512);
    private readonly List<long> m_separated = new(256);
    private int m_contactStep;
    private readonly List<ContactPair> m_newContacts = new(256);
    private readonly List<Behaviour> m_handlers = new();
    private Packed[] m_packed = new Packed[64];
    private Collider[] m_cellOrder = new Collider[64];
    // A packed cell's members by layer: the places (in sorted order) of layer L's members are
    // m_byLayer[m_layerStart[L] .. m_layerStart[L + 1]).
    private int[] m_byLayer = new int[64];
    private readonly int[] m_layerStart = new int[33];
    private readonly int[] m_layerFill = new int[32];

    /// <summary>
    /// What the pair loop needs of a collider, copied out of it; Low and High span the sweep axis. It holds no
    /// reference (the collider is found by its place in the cell), so sorting moves plain memory.
    /// </summary>
    private struct Packed
    {
        public float MinX, MinY, MinZ, MaxX, MaxY, MaxZ, Low, High;
        public int X0, Z0;
        /// <summary>Place of the collider in its cell's list before sorting.</summary>
        public int Index;
        public int Layer;
        public bool Trigger;

        public Packed(Collider c, int index)
        {
            ref var s = ref c.m_shape;
            MinX = s.Min.X;
            MinY = s.Min.Y;
            MinZ = s.Min.Z;
            MaxX = s.Max.X;
            MaxY = s.Max.Y;
            MaxZ = s.Max.Z;
            Low = High = 0;
            X0 = c.m_x0;
            Z0 = c.m_z0;
            Trigger = c.IsTrigger;
            Layer = c.m_layer;
            Index = index;
        }

        public void SetAxis(int axis) => (Low, High) = axis switch { 0 => (MinX, MaxX), 1 => (MinY, MaxY), _ => (MinZ, MaxZ) };

        /// <summary>Bounds overlap, tested without a branch per axis (most pairs met in the sweep miss on one).</summary>
        public readonly bool Overlaps(in Packed b) =>
            ((MinX <= b.MaxX) & (MaxX >= b.MinX)) & ((MinZ <= b.MaxZ) & (MaxZ >= b.MinZ)) & ((MinY <= b.MaxY) & (MaxY >= b.MinY));
    }

    private readonly record struct ContactPair(Collider First, Collider Second, long Key);

    private sealed class BySerials : IComparer<ContactPair>
    {
        public static readonly BySerials Instance = new();
        public int Compare(ContactPair x, ContactPair y)
        {
            var c = x.First.Serial.CompareTo(y.First.Serial);
            return c != 0 ? c : x.Second.Serial.CompareTo(y.Second.Serial);
        }
    }

    /// <summary>
    /// Every overlapping pair that can report a contact (one side a trigger, one side with a rigid body, layers
    /// that collide, not two colliders of one body); pairs not touching in the last step become new contacts.
    /// </summary>
    private void FindContacts()
    {
        m_contactStep++;
        m_newContacts.Clear();

        // Body against body, each pair in the one cell where their cell ranges first meet; and each body against
        // the static colliders, in the first cell it covers (while its cell is walked anyway). The members' bounds
        // are packed side by side first: the pair loop then reads contiguous memory.
        var bodies = m_bodyGrid;
        var statics = m_staticGrid;
        var occupied = bodies.Occupied;
        var layers = Layers;
        for (var o = 0; o < occupied.Count; o++)
        {
            var index = occupied[o];
            var list = bodies.Cell(index);
            var n = list.Count;
            var cx = SpatialGrid.IndexX(index);
            var cz = SpatialGrid.IndexZ(index);
            // A cell of one group's dancers alone (a layer that reports nothing with itself), or of no trigger, has no
            // pair that could report: it is neither packed nor swept.
            var present = 0u;
            var anyTrigger = false;
            for (var i = 0; i < n; i++)
            {
                if (i + 8 < n) CachePrefetch.Ask(list[i + 8], 2);
                var c = list[i];
                present |= 1u << c.m_layer;
                anyTrigger |= c.IsTrigger;
                if (c.m_x0 == cx && c.m_z0 == cz) PairWithStatics(c, statics);
            }
            if (n < 2 || !anyTrigger || !layers.AnyCollideWithin(present)) continue;
            if (m_packed.Length < n) m_packed = new Packed[Math.Max(n, m_packed.Length * 2)];
            var packed = m_packed;
            // Sweep along the axis where the members spread most (up, for a pyramid): sorted by their low
            // edge on it, each member only meets the ones that start before it ends. Each member's shape is read once;
            // the rest works on the packed copies.
            float loX = float.MaxValue, hiX = float.MinValue, loY = float.MaxValue, hiY = float.MinValue, loZ = float.MaxValue, hiZ = float.MinValue;
            for (var i = 0; i < n; i++)
            {
                ref var p = ref packed[i];
                p = new Packed(list[i], i);
                loX = MathF.Min(loX, p.MinX);
                hiX = MathF.Max(hiX, p.MinX);
                loY = MathF.Min(loY, p.MinY);
                hiY = MathF.Max(hiY, p.MinY);
                loZ = MathF.Min(loZ, p.MinZ);
                hiZ = MathF.Max(hiZ, p.MinZ);
            }
            var axis = hiY - loY >= hiX - loX && hiY - loY >= hiZ - loZ ? 1 : hiX - loX >= hiZ - loZ ? 0 : 2;
            for (var i = 0; i < n; i++) packed[i].SetAxis(axis);
            // Insertion sort; the sorted order goes back into the cell, so next frame it is nearly sorted already.
            var moved = false;
            for (var i = 1; i < n; i++)
            {
                var item = packed[i];
                if (packed[i - 1].Low <= item.Low) continue;
                // Members that changed cells come last: find the place, then shift the block in one move.
                var at = i - 1;
                while (at > 0 && packed[at - 1].Low > item.Low) at--;
                Array.Copy(packed, at, packed, at + 1, i - at);
                packed[at] = item;
                moved = true;
            }
            if (moved)
            {
                if (m_cellOrder.Length < n) m_cellOrder = new Collider[Math.Max(n, m_cellOrder.Length * 2)];
                var before = m_cellOrder;
                list.CopyTo(before);
                for (var i = 0; i < n; i++)
                    if (packed[i].Index != i) list[i] = before[packed[i].Index];
                Array.Clear(before, 0, n);
                SpatialGrid.Reordered(list);
            }

            SweepByLayers(list, n, present, cx, cz);
        }

        // Large bodies against everything live.
        var bigBodies = bodies.Big;
        for (var i = 0; i < bigBodies.Count; i++)
        {
            var big = bigBodies[i];
            for (var j = 0; j < m_colliders.Count; j++)
            {
                var c = m_colliders[j];
                if (c == big || !c.m_live || c.m_grid is null) continue;
                if (c.m_inBigList && c.m_grid == bodies && c.Serial < big.Serial) continue; // counted from the other side
                TryPair(big, c);
            }
        }

        // Forget pairs that did not touch in this step.
        if (m_touching.Count > 0)
        {
            foreach (var (key, step) in m_touching)
                if (step != m_contactStep) m_separated.Add(key);
            for (var i = 0; i < m_separated.Count; i++) m_touching.Remove(m_separated[i]);
            m_separated.Clear();
        }

        SortNewContacts();
    }

    /// <summary>One body collider (of the body grid's cells, not a big one) against the static colliders.</summary>
    private void PairWithStatics(Collider a, SpatialGrid statics)
    {
        for (var z = a.m_z0; z <= a.m_z1; z++)
            for (var x = a.m_x0; x <= a.m_x1; x++)
            {
                var list = statics.CellAt(x, z);
                if (list is null) continue;
                for (var j = 0; j < list.Count; j++)
                {
                    var s = list[j];
                    if (Math.Max(a.m_x0, s.m_x0) != x || Math.Max(a.m_z0, s.m_z0) != z) continue;
                    // The bounds first: of TryPair's tests the one most pairs here fail, and the cheapest.
                    if (!a.m_shape.BoundsOverlap(s.m_shape)) continue;
                    TryPair(a, s);
                }
            }
        // The floor and the walls: a dancer's bounds meet the floor's in the bottom row only.
        var bigStatics = statics.Big;
        for (var j = 0; j < bigStatics.Count; j++)
        {
            var s = bigStatics[j];
            if (!a.m_shape.BoundsOverlap(s.m_shape)) continue;
            TryPair(a, s);
        }
    }

    /// <summary>
    /// The pairs of a packed, sorted cell, swept per pair of layers that report to each other: a pyramid's dancers
    /// share a layer that reports nothing with itself, so a free dancer passing meets only them, and they never
    /// meet each other.
    /// </summary>
    private void SweepByLayers(List<Collider> list, int n, uint present, int cx, int cz)
    {
        var packed = m_packed;
        var layers = Layers;
        // Group the members' places by layer, each group in sorted order.
        if (m_byLayer.Length < n) m_byLayer = new int[Math.Max(n, m_byLayer.Length * 2)];
        var byLayer = m_byLayer;
        var start = m_layerStart;
        var fill = m_layerFill;
        Array.Clear(start);
        for (var i = 0; i < n; i++) start[packed[i].Layer + 1]++;
        for (var l = 0; l < 32; l++) start[l + 1] += start[l];
        Array.Copy(start, fill, 32);
        for (var i = 0; i < n; i++) byLayer[fill[packed[i].Layer]++] = i;

        for (var rest = present; rest != 0; rest &= rest - 1)
        {
            var la = System.Numerics.BitOperations.TrailingZeroCount(rest);
            // Layers la and after it: each pair of layers once.
            for (var others = rest; others != 0; others &= others - 1)
            {
                var lb = System.Numerics.BitOperations.TrailingZeroCount(others);
                if (!layers.Collides(la, lb)) continue;
                if (la == lb) SweepWithin(list, start[la], start[la + 1], cx, cz);
                else SweepAcross(list, start[la], start[la + 1], start[lb], start[lb + 1], cx, cz);
            }
        }
    }

    /// <summary>The pairs among one layer's members (places byLayer[from..to), sorted).</summary>
    private void SweepWithin(List<Collider> list, int from, int to, int cx, int cz)
    {
        var packed = m_packed;
        var byLayer = m_byLayer;
        for (var p = from; p < to; p++)
        {
            var i = byLayer[p];
            ref var a = ref packed[i];
            for (var q = p + 1; q < to; q++)
            {
                var j = byLayer[q];
                ref var b = ref packed[j];
                if (b.Low > a.High) break;
                Consider(list, i, j, cx, cz);
            }
        }
    }

    /// <summary>
    /// The pairs between two layers' members (places byLayer[a0..a1) and byLayer[b0..b1), each sorted): walked in
    /// the order of both together, each member meets the other layer's members that start from its own start to its
    /// end (on a tie the first layer's member finds the pair), so each pair that meets on the axis is met once.
    /// </summary>
    private void SweepAcross(List<Collider> list, int a0, int a1, int b0, int b1, int cx, int cz)
    {
        var packed = m_packed;
        var byLayer = m_byLayer;
        int ia = a0, ib = b0, pa = a0, pb = b0;
        while (ia < a1 || ib < b1)
        {
            if (ib == b1 || (ia < a1 && packed[byLayer[ia]].Low <= packed[byLayer[ib]].Low))
            {
                var i = byLayer[ia++];
                ref var x = ref packed[i];
                while (pb < b1 && packed[byLayer[pb]].Low < x.Low) pb++;
                for (var q = pb; q < b1; q++)
                {
                    var j = byLayer[q];
                    if (packed[j].Low > x.High) break;
                    Consider(list, i, j, cx, cz);
                }
            }
            else
            {
                var j = byLayer[ib++];
                ref var x = ref packed[j];
                while (pa < a1 && packed[byLayer[pa]].Low <= x.Low) pa++;
                for (var q = pa; q < a1; q++)
                {
                    var i = byLayer[q];
                    if (packed[i].Low > x.High) break;
                    Consider(list, i, j, cx, cz);
                }
            }
        }
    }

    /// <summary>Two packed members that meet on the sweep axis and whose layers report to each other.</summary>
    private void Consider(List<Collider> list, int i, int j, int cx, int cz)
    {
        ref var a = ref m_packed[i];
        ref var b = ref m_packed[j];
        if (!a.Overlaps(b)) return;
        if (!a.Trigger && !b.Trigger) return;
        if (Math.Max(a.X0, b.X0) != cx || Math.Max(a.Z0, b.Z0) != cz) return;
        TryPair(list[i], list[j]);
    }

    /// <summary>New contacts in order of their colliders' serials; a few per frame are sorted without allocating.</summary>
    private void SortNewContacts()
    {
        var list = m_newContacts;
        if (list.Count > 64)
        {
            list.Sort(BySerials.Instance);
            return;
        }
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && BySerials.Instance.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// A pair's key: both serials in one long, multiplied by an odd constant (a one-to-one mix) so that the hash
    /// of a long (low half xor high half) spreads pairs of neighbouring serials. The order of keys is not the
    /// order of pairs; new contacts are sorted by their colliders' serials.
    /// </summary>
    private static long PairKey(long lo, long hi) => unchecked(((lo << 32) | hi) * (long)0x9E3779B97F4A7C15);

    private void TryPair(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (a.m_body == b.m_body) return;
        if (!Layers.Collides(a.m_layer, b.m_layer)) return;
        if (!a.m_shape.BoundsOverlap(b.m_shape)) return;
        if (!ShapeMath.Overlap(a.m_shape, b.m_shape)) return;

        var lo = a.Serial < b.Serial ? a : b;
        var hi = lo == a ? b : a;
        var key = PairKey(lo.Serial, hi.Serial);
        ref var last = ref CollectionsMarshal.GetValueRefOrAddDefault(m_touching, key, out var known);
        if (!known) m_newContacts.Add(new ContactPair(lo, hi, key));
        last = m_contactStep;
    }

    /// <summary>
    /// Reports each new contact to the object created first, then to the other. Handlers may destroy or disable
    /// things: a contact whose collider has gone or been switched off by then is not reported (and counts as
    /// not touching, so it begins again if they still overlap later).
    /// </summary>
    private void DeliverContacts()
    {
        for (var i = 0; i < m_newContacts.Count; i++)
        {
            var (first, second, key) = m_newContacts[i];
            if (!Report(first, second) || !Report(second, first)) m_touching.Remove(key);
        }
        m_newContacts.Clear();
    }

    private bool Report(Collider self, Collider other)
    {
        if (!self.m_registered || !other.m_registered || !self.IsUsable || !other.IsUsable) return false;
        var start = m_handlers.Count;
        var comps = self.GameObject.m_components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) m_handlers.Add(b);
        var ok = true;
        for (var i = start; i < m_handlers.Count; i++)
        {
            if (!self.IsUsable || !other.IsUsable)
            {
                ok = false;
                break;
            }
            var b = m_handlers[i];
            if (b.IsActiveAndEnabled) b.OnTriggerEnter(other);
        }
        m_handlers.RemoveRange(start, m_handlers.Count - start);
        return ok;
    }
}
