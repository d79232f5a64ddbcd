using System.Numerics;

namespace PyramidRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Above this many hits the results are gathered by one pass over all colliders instead of sorted.</summary>
    private const int SortLimit = 32;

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
            c.ComputeShape(out c.m_shape);
            TestSphere(c, center, radius, min, max, stamp, results);
        }
        SphereInGrid(m_staticGrid, center, radius, min, max, stamp, layerMask, results);
        SphereInGrid(m_bodyGrid, center, radius, min, max, stamp, layerMask, results);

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

    /// <summary>Like the other overload, into a new list.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = ~0)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask);
        return list;
    }

    private static void SphereInGrid(SpatialGrid grid, Vector3 center, float radius, Vector3 min, Vector3 max, int stamp, int layerMask, List<Collider> results)
    {
        int x0 = SpatialGrid.CellX(min.X), x1 = SpatialGrid.CellX(max.X);
        int z0 = SpatialGrid.CellX(min.Z), z1 = SpatialGrid.CellX(max.Z);
        var occupied = grid.Occupied;
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > occupied.Count)
        {
            // A wide query: fewer cells hold something than the query covers.
            for (var o = 0; o < occupied.Count; o++)
            {
                var index = occupied[o];
                var x = SpatialGrid.IndexX(index);
                var z = SpatialGrid.IndexZ(index);
                if (x < x0 || x > x1 || z < z0 || z > z1) continue;
                var list = grid.Cell(index);
                for (var i = 0; i < list.Count; i++) VisitSphere(list[i], center, radius, min, max, stamp, layerMask, results);
            }
        }
        else
        {
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var list = grid.CellAt(x, z);
                    if (list is null) continue;
                    for (var i = 0; i < list.Count; i++) VisitSphere(list[i], center, radius, min, max, stamp, layerMask, results);
                }
        }
        var big = grid.Big;
        for (var i = 0; i < big.Count; i++) VisitSphere(big[i], center, radius, min, max, stamp, layerMask, results);
    }

    /// <summary>
    /// A grid member. It was live at the last step and nothing has switched it off since: that would have made it
    /// pending (tested, and stamped, before the grids) or, if destroyed, taken it out of the grid.
    /// </summary>
    private static void VisitSphere(Collider c, Vector3 center, float radius, Vector3 min, Vector3 max, int stamp, int layerMask, List<Collider> results)
    {
        if (c.m_visitStamp == stamp) return;
        c.m_visitStamp = stamp;
        if (layerMask != ~0 && !InMask(c, layerMask)) return;
        TestSphere(c, center, radius, min, max, stamp, results);
    }

    private static void TestSphere(Collider c, Vector3 center, float radius, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        ref var s = ref c.m_shape;
        if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) return;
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
            c.ComputeShape(out c.m_shape);
            ray.Test(c);
        }
        var min = Vector3.Min(start, end);
        var max = Vector3.Max(start, end);
        RayInGrid(m_staticGrid, min, max, ref ray);
        RayInGrid(m_bodyGrid, min, max, ref ray);

        if (ray.Best is null) return false;
        hit = new RaycastHit(ray.Best, start + ray.Dir * ray.BestDistance, ray.BestDistance);
        return true;
    }

    private static void RayInGrid(SpatialGrid grid, Vector3 min, Vector3 max, ref Ray ray)
    {
        int x0 = SpatialGrid.CellX(min.X), x1 = SpatialGrid.CellX(max.X);
        int z0 = SpatialGrid.CellX(min.Z), z1 = SpatialGrid.CellX(max.Z);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var list = grid.CellAt(x, z);
                if (list is null) continue;
                for (var i = 0; i < list.Count; i++) ray.Visit(list[i]);
            }
        var big = grid.Big;
        for (var i = 0; i < big.Count; i++) ray.Visit(big[i]);
    }

    private struct Ray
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

        /// <summary>A grid member (live: see <see cref="VisitSphere"/>).</summary>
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
