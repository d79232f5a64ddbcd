using System.Numerics;

namespace PyramidRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Up to this many hits are put in order by insertion; more are sorted, or gathered by one pass over all colliders.</summary>
    private const int SortLimit = 32;

    /// <summary>Above this many hits per collider in the world a pass over all colliders is cheaper than a sort.</summary>
    private const int PassFraction = 4;

    private static readonly Comparison<Collider> s_bySerial = static (a, b) => a.Serial.CompareTo(b.Serial);


    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled collider on an active object, on a
    /// layer in <paramref name="layerMask"/>, that touches or lies inside the sphere; triggers included. The
    /// results come in order of creation, so "the first" is the same on every run. Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0)
    {
        results.Clear();
        var stamp = NextStamp();
        var rv = new Vector3(radius);
        var min = center - rv;
        var max = center + rv;

        for (var i = 0; i < m_pending.Count; i++)
        {
            var c = m_pending[i];
            if (c.m_visitStamp == stamp) continue;
            c.m_visitStamp = stamp;
            if (!c.m_registered || !c.IsUsable || !InMask(c, layerMask)) continue;
            PendingShape(c);
            TestSphere(c, center, radius, min, max, stamp, results);
        }
        var gather = new SphereGather(center, radius, min, max, stamp, layerMask, results);
        m_staticGrid.VisitBox(min, max, ref gather);
        m_bodyGrid.VisitBox(min, max, ref gather);

        if (results.Count <= SortLimit)
        {
            // Insertion sort by creation: short lists, no allocation.
            for (var i = 1; i < results.Count; i++)
            {
                var c = results[i];
                var j = i - 1;
                while (j >= 0 && results[j].Serial > c.Serial)
                {
                    results[j + 1] = results[j];
                    j--;
                }
                results[j + 1] = c;
            }
        }
        else if (results.Count * PassFraction < m_colliders.Count)
        {
            // Serials are unique: the order is the same as the pass below gives.
            results.Sort(s_bySerial);
        }
        else
        {
            var count = results.Count;
            results.Clear();
            for (var i = 0; i < m_colliders.Count && results.Count < count; i++)
            {
                var c = m_colliders[i];
                if (c.m_hitStamp == stamp && c.m_registered) results.Add(c);
            }
        }
        return results.Count;
    }

    /// <summary>
    /// The first collider, in order of creation, that <paramref name="match"/> accepts among those
    /// <see cref="OverlapSphere(Vector3, float, List{Collider}, int)"/> would return; none if there is none. The
    /// match must judge a collider by itself alone: it is asked about colliders in the sphere only, but not
    /// necessarily about all of them nor in any particular order. A wide sphere walks the colliders in order of
    /// creation and stops at the first accepted; a narrow one keeps the earliest accepted of the cells it covers.
    /// Neither gathers nor orders everything in the sphere.
    /// </summary>
    public Collider? FirstInSphere<TMatch>(Vector3 center, float radius, ref TMatch match, int layerMask = ~0) where TMatch : struct, IColliderMatch
    {
        var rv = new Vector3(radius);
        var min = center - rv;
        var max = center + rv;
        var cells = (long)(SpatialGrid.CellX(max.X) - SpatialGrid.CellX(min.X) + 1) * (SpatialGrid.CellX(max.Z) - SpatialGrid.CellX(min.Z) + 1);
        if (cells > m_staticGrid.Occupied.Count + m_bodyGrid.Occupied.Count) return FirstInSphereByCreation(center, radius, min, max, ref match, layerMask);

        var search = new EarliestSearch<TMatch>(center, radius, min, max, NextStamp(), layerMask, match);
        for (var i = 0; i < m_pending.Count; i++)
        {
            var c = m_pending[i];
            if (c.m_visitStamp == search.Stamp) continue;
            c.m_visitStamp = search.Stamp;
            if (!c.m_registered || !c.IsUsable || !InMask(c, layerMask)) continue;
            PendingShape(c);
            search.Consider(c);
        }
        m_staticGrid.VisitBox(min, max, ref search);
        m_bodyGrid.VisitBox(min, max, ref search);
        match = search.Match;
        return search.Best;
    }

    /// <summary>
    /// The walk of <see cref="FirstInSphere{TMatch}"/> for wide spheres. Each collider is tested as the grid query
    /// would test it: a pending one with its shape as it is now, a grid member with its shape of the last step.
    /// </summary>
    private Collider? FirstInSphereByCreation<TMatch>(Vector3 center, float radius, Vector3 min, Vector3 max, ref TMatch match, int layerMask) where TMatch : struct, IColliderMatch
    {
        var colliders = m_colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.m_pending)
            {
                if (!c.m_registered || !c.IsUsable || !InMask(c, layerMask)) continue;
                PendingShape(c);
            }
            else if (c.m_grid is null || (layerMask != ~0 && !InMask(c, layerMask))) continue;
            ref var s = ref c.m_shape;
            if (s.OutsideBox(min, max)) continue;
            if (!ShapeMath.SphereOverlap(center, radius, s)) continue;
            if (match.Matches(c)) return c;
        }
        return null;
    }

    /// <summary>The earliest created accepted collider in a sphere, over colliders met in any order.</summary>
    private struct EarliestSearch<TMatch> : ICellVisitor where TMatch : struct, IColliderMatch
    {
        public readonly Vector3 Center, Min, Max;
        public readonly float Radius;
        public readonly int Stamp, Mask;
        public Collider? Best;
        public TMatch Match;

        public EarliestSearch(Vector3 center, float radius, Vector3 min, Vector3 max, int stamp, int mask, TMatch match)
        {
            Center = center;
            Radius = radius;
            Min = min;
            Max = max;
            Stamp = stamp;
            Mask = mask;
            Best = null;
            Match = match;
        }

        /// <summary>A grid member (live: see <see cref="SphereGather.Visit"/>).</summary>
        public void Visit(Collider c)
        {
            if (c.m_visitStamp == Stamp) return;
            c.m_visitStamp = Stamp;
            if (Mask != ~0 && !InMask(c, Mask)) return;
            Consider(c);
        }

        public void Consider(Collider c)
        {
            // Serials are unique: one made later than the best so far can never be the answer.
            if (Best is not null && c.Serial > Best.Serial) return;
            ref var s = ref c.m_shape;
            if (s.OutsideBox(Min, Max)) return;
            if (!ShapeMath.SphereOverlap(Center, Radius, s)) return;
            if (Match.Matches(c)) Best = c;
        }
    }

    /// <summary>
    /// A pending collider's shape as it is now. Every query of a frame asks for it (a computer group asks four times),
    /// so it is worked out again only when the transform has moved in the world since a query last worked it out, or
    /// the collider itself changed (which marks it pending again and forgets the version).
    /// </summary>
    private static void PendingShape(Collider c)
    {
        var version = c.Transform.WorldVersion;
        if (c.m_pendingShapeVersion == version) return;
        c.ComputeShape(out c.m_shape);
        c.m_pendingShapeVersion = version;
    }

    /// <summary>Like the other overload, into a new list.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = ~0)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask);
        return list;
    }

    /// <summary>Gathers the grid members in a sphere into the results.</summary>
    private readonly struct SphereGather : ICellVisitor
    {
        private readonly Vector3 m_center, m_min, m_max;
        private readonly float m_radius;
        private readonly int m_stamp, m_mask;
        private readonly List<Collider> m_results;

        public SphereGather(Vector3 center, float radius, Vector3 min, Vector3 max, int stamp, int mask, List<Collider> results)
        {
            m_center = center;
            m_radius = radius;
            m_min = min;
            m_max = max;
            m_stamp = stamp;
            m_mask = mask;
            m_results = results;
        }

        /// <summary>
        /// A grid member. It was live at the last step and nothing has switched it off since: that would have made
        /// it pending (tested, and stamped, before the grids) or, if destroyed, taken it out of the grid.
        /// </summary>
        public void Visit(Collider c)
        {
            if (c.m_visitStamp == m_stamp) return;
            c.m_visitStamp = m_stamp;
            if (m_mask != ~0 && !InMask(c, m_mask)) return;
            TestSphere(c, m_center, m_radius, m_min, m_max, m_stamp, m_results);
        }
    }

    private static void TestSphere(Collider c, Vector3 center, float radius, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        ref var s = ref c.m_shape;
        if (s.OutsideBox(min, max)) return;
        if (!ShapeMath.SphereOverlap(center, radius, s)) return;
        c.m_hitStamp = stamp;
        results.Add(c);
    }

    /// <summary>
    /// The first collider that the segment from <paramref name="start"/> to <paramref name="end"/> enters, among
    /// enabled colliders on active objects on the layers in <paramref name="layerMask"/> (triggers included). A
    /// collider that contains the start point is not hit.
    /// </summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        var delta = end - start;
        var length = delta.Length();
        if (length < 1e-6f) return false;
        var ray = new Ray(start, delta / length, length, NextStamp(), layerMask);

        for (var i = 0; i < m_pending.Count; i++)
        {
            var c = m_pending[i];
            if (c.m_visitStamp == ray.Stamp) continue;
            c.m_visitStamp = ray.Stamp;
            if (!c.m_registered || !c.IsUsable || !InMask(c, layerMask)) continue;
            PendingShape(c);
            ray.Test(c);
        }
        var min = Vector3.Min(start, end);
        var max = Vector3.Max(start, end);
        m_staticGrid.VisitBox(min, max, ref ray);
        m_bodyGrid.VisitBox(min, max, ref ray);

        if (ray.Best is null) return false;
        hit = new RaycastHit(ray.Best, start + ray.Dir * ray.BestDistance, ray.BestDistance);
        return true;
    }

    private struct Ray : ICellVisitor
    {
        public readonly Vector3 Origin, Dir;
        public readonly float Length;
        public readonly int Stamp, Mask;
        public Collider? Best;
        public float BestDistance;

        public Ray(Vector3 origin, Vector3 dir, float length, int stamp, int mask)
        {
            Origin = origin;
            Dir = dir;
            Length = length;
            Stamp = stamp;
            Mask = mask;
            Best = null;
            BestDistance = float.PositiveInfinity;
        }

        /// <summary>A grid member (live: see <see cref="SphereGather.Visit"/>).</summary>
        public void Visit(Collider c)
        {
            if (c.m_visitStamp == Stamp) return;
            c.m_visitStamp = Stamp;
            if (Mask != ~0 && !InMask(c, Mask)) return;
            Test(c);
        }

        public void Test(Collider c)
        {
            ref var s = ref c.m_shape;
            if (!HitsBounds(s.Min, s.Max)) return;
            if (!ShapeMath.Raycast(s, Origin, Dir, Length, out var t)) return;
            if (t < BestDistance || (t == BestDistance && Best is not null && c.Serial < Best.Serial))
            {
                Best = c;
                BestDistance = t;
            }
        }

        private readonly bool HitsBounds(Vector3 min, Vector3 max)
        {
            float tmin = 0, tmax = MathF.Min(Length, BestDistance);
            return Slab(Origin.X, Dir.X, min.X, max.X, ref tmin, ref tmax)
                && Slab(Origin.Y, Dir.Y, min.Y, max.Y, ref tmin, ref tmax)
                && Slab(Origin.Z, Dir.Z, min.Z, max.Z, ref tmin, ref tmax);
        }

        private static bool Slab(float o, float d, float lo, float hi, ref float tmin, ref float tmax)
        {
            if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            return tmin <= tmax;
        }
    }
}
