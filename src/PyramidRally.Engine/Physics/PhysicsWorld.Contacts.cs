namespace PyramidRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private HashSet<long> m_touching = new();
    private HashSet<long> m_touchingBefore = new();
    private readonly List<ContactPair> m_newContacts = new();
    private readonly List<Behaviour> m_handlers = new();

    private readonly record struct ContactPair(Collider First, Collider Second, long Key);

    private sealed class ByKey : IComparer<ContactPair>
    {
        public static readonly ByKey Instance = new();
        public int Compare(ContactPair x, ContactPair y) => x.Key.CompareTo(y.Key);
    }

    /// <summary>
    /// Every overlapping pair that can report a contact (one side a trigger, one side with a rigid body, layers
    /// that collide, not two colliders of one body); pairs not touching in the last step become new contacts.
    /// </summary>
    private void FindContacts()
    {
        (m_touchingBefore, m_touching) = (m_touching, m_touchingBefore);
        m_touching.Clear();
        m_newContacts.Clear();

        // Body against body, each pair in the one cell where their cell ranges first meet.
        var bodies = m_bodyGrid;
        var occupied = bodies.Occupied;
        for (var o = 0; o < occupied.Count; o++)
        {
            var index = occupied[o];
            var list = bodies.Cell(index);
            var cx = SpatialGrid.IndexX(index);
            var cz = SpatialGrid.IndexZ(index);
            for (var i = 0; i < list.Count; i++)
            {
                var a = list[i];
                for (var j = i + 1; j < list.Count; j++)
                {
                    var b = list[j];
                    if (Math.Max(a.m_x0, b.m_x0) != cx || Math.Max(a.m_z0, b.m_z0) != cz) continue;
                    TryPair(a, b);
                }
            }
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

        // Body against static.
        var statics = m_staticGrid;
        var bigStatics = statics.Big;
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var a = m_colliders[i];
            if (a.m_grid != bodies || a.m_inBigList) continue;
            for (var z = a.m_z0; z <= a.m_z1; z++)
                for (var x = a.m_x0; x <= a.m_x1; x++)
                {
                    var list = statics.CellAt(x, z);
                    if (list is null) continue;
                    for (var j = 0; j < list.Count; j++)
                    {
                        var s = list[j];
                        if (Math.Max(a.m_x0, s.m_x0) != x || Math.Max(a.m_z0, s.m_z0) != z) continue;
                        TryPair(a, s);
                    }
                }
            for (var j = 0; j < bigStatics.Count; j++) TryPair(a, bigStatics[j]);
        }

        if (m_newContacts.Count > 1) m_newContacts.Sort(ByKey.Instance);
    }

    private void TryPair(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (a.m_body == b.m_body) return;
        if (!Layers.Collides(a.GameObject.Layer & 31, b.GameObject.Layer & 31)) return;
        if (!a.m_shape.BoundsOverlap(b.m_shape)) return;
        if (!ShapeMath.Overlap(a.m_shape, b.m_shape)) return;

        var lo = a.Serial < b.Serial ? a : b;
        var hi = lo == a ? b : a;
        var key = (lo.Serial << 32) | hi.Serial;
        m_touching.Add(key);
        if (!m_touchingBefore.Contains(key)) m_newContacts.Add(new ContactPair(lo, hi, key));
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
