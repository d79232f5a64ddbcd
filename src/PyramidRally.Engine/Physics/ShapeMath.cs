using System.Numerics;

namespace PyramidRally.Engine.Physics;

/// <summary>
/// Exact tests between world shapes: overlap (touching counts), penetration for pushing bodies out, ray entry.
/// Spheres and capsules are handled as sphere-swept segments; boxes are oriented.
/// </summary>
internal static class ShapeMath
{
    /// <summary>Shapes closer than this count as touching (absorbs rounding on shapes that rest on each other).</summary>
    public const float Touch = 1e-4f;

    private const float Eps = 1e-12f;

    // ---- overlap ------------------------------------------------------------------------------

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Core)
        {
            if (b.Kind == ShapeKind.Core)
            {
                var r = a.Radius + b.Radius + Touch;
                return SegmentSegment(a.A, a.B, b.A, b.B, out _, out _) <= r * r;
            }
            return CoreBoxOverlap(a, b);
        }
        if (b.Kind == ShapeKind.Core) return CoreBoxOverlap(b, a);
        return BoxBox(a, b, out _, out _);
    }

    /// <summary>Does the sphere touch or contain any part of the shape?</summary>
    public static bool SphereOverlap(Vector3 center, float radius, in WorldShape s)
    {
        if (s.Kind == ShapeKind.Core)
        {
            var r = radius + s.Radius + Touch;
            return (ClosestOnSegment(center, s.A, s.B) - center).LengthSquared() <= r * r;
        }
        var local = s.ToBoxLocal(center);
        var q = Vector3.Clamp(local, -s.Half, s.Half);
        var rr = radius + Touch;
        return (q - local).LengthSquared() <= rr * rr;
    }

    private static bool CoreBoxOverlap(in WorldShape core, in WorldShape box)
    {
        var r = core.Radius + Touch;
        var la = box.ToBoxLocal(core.A);
        var lb = box.ToBoxLocal(core.B);
        return SegmentBoxLocal(la, lb, box.Half, r * r, out _, out _) <= r * r;
    }

    // ---- penetration --------------------------------------------------------------------------

    /// <summary>
    /// How far and along which unit direction <paramref name="body"/> must move to leave <paramref name="solid"/>
    /// (the direction points away from the solid). False when they do not overlap.
    /// </summary>
    public static bool Penetration(in WorldShape body, in WorldShape solid, out Vector3 normal, out float depth)
    {
        if (body.Kind == ShapeKind.Core)
        {
            if (solid.Kind == ShapeKind.Core) return CoreCorePenetration(body, solid, out normal, out depth);
            return CoreBoxPenetration(body, solid, out normal, out depth);
        }
        if (solid.Kind == ShapeKind.Core)
        {
            var hit = CoreBoxPenetration(solid, body, out normal, out depth);
            normal = -normal;
            return hit;
        }
        if (!BoxBox(solid, body, out normal, out depth)) return false;
        return depth > 0;
    }

    private static bool CoreCorePenetration(in WorldShape body, in WorldShape solid, out Vector3 normal, out float depth)
    {
        var dsq = SegmentSegment(body.A, body.B, solid.A, solid.B, out var cb, out var cs);
        var r = body.Radius + solid.Radius;
        normal = Vector3.UnitY;
        depth = 0;
        if (dsq >= r * r) return false;
        var d = MathF.Sqrt(dsq);
        depth = r - d;
        if (d > 1e-6f) normal = (cb - cs) / d;
        return true;
    }

    /// <summary>Pushes a core (sphere or capsule) out of a box; the normal points from the box to the core.</summary>
    private static bool CoreBoxPenetration(in WorldShape core, in WorldShape box, out Vector3 normal, out float depth)
    {
        var la = box.ToBoxLocal(core.A);
        var lb = box.ToBoxLocal(core.B);
        var h = box.Half;
        var r = core.Radius;
        var dsq = SegmentBoxLocal(la, lb, h, -1f, out var onSeg, out var onBox);
        normal = Vector3.UnitY;
        depth = 0;
        if (dsq >= r * r) return false;
        if (dsq > 1e-10f)
        {
            var d = MathF.Sqrt(dsq);
            var local = (onSeg - onBox) / d;
            normal = box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;
            depth = r - d;
            return true;
        }

        // The core itself is inside: leave through the nearest face (never through the bottom).
        var lo = Vector3.Min(la, lb);
        var hi = Vector3.Max(la, lb);
        depth = h.Y - lo.Y + r;
        normal = box.AxisY;
        Consider(h.X - lo.X + r, box.AxisX, ref depth, ref normal);
        Consider(hi.X + h.X + r, -box.AxisX, ref depth, ref normal);
        Consider(h.Z - lo.Z + r, box.AxisZ, ref depth, ref normal);
        Consider(hi.Z + h.Z + r, -box.AxisZ, ref depth, ref normal);
        return true;
    }

    private static void Consider(float candidate, Vector3 dir, ref float depth, ref Vector3 normal)
    {
        if (candidate < depth)
        {
            depth = candidate;
            normal = dir;
        }
    }

    // ---- rays ---------------------------------------------------------------------------------

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along unit <paramref name="dir"/> enters the shape, within
    /// <paramref name="maxDistance"/>. A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        distance = 0;
        if (s.Kind == ShapeKind.Box) return RayBox(s, origin, dir, maxDistance, out distance);

        var axis = s.B - s.A;
        if (axis.LengthSquared() < 1e-12f) return RaySphere(s.A, s.Radius, origin, dir, maxDistance, out distance);

        var r2 = s.Radius * s.Radius;
        if ((ClosestOnSegment(origin, s.A, s.B) - origin).LengthSquared() <= r2) return false;

        var best = float.PositiveInfinity;
        if (RaySphere(s.A, s.Radius, origin, dir, maxDistance, out var t)) best = t;
        if (RaySphere(s.B, s.Radius, origin, dir, maxDistance, out t) && t < best) best = t;

        // The cylinder between the caps.
        var len = axis.Length();
        var n = axis / len;
        var m = origin - s.A;
        var dPerp = dir - Vector3.Dot(dir, n) * n;
        var mPerp = m - Vector3.Dot(m, n) * n;
        var qa = Vector3.Dot(dPerp, dPerp);
        if (qa > 1e-12f)
        {
            var qb = Vector3.Dot(mPerp, dPerp);
            var qc = Vector3.Dot(mPerp, mPerp) - r2;
            var disc = qb * qb - qa * qc;
            if (disc >= 0)
            {
                t = (-qb - MathF.Sqrt(disc)) / qa;
                if (t >= 0 && t <= maxDistance && t < best)
                {
                    var along = Vector3.Dot(m + dir * t, n);
                    if (along >= 0 && along <= len) best = t;
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float t)
    {
        t = 0;
        var m = origin - c;
        var b = Vector3.Dot(m, dir);
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false; // starts inside
        if (b > 0) return false;   // pointing away
        var disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t <= maxDistance;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t)
    {
        t = 0;
        var o = s.ToBoxLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        var h = s.Half;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tmin = 0, tmax = maxDistance;
        if (!Slab(o.X, d.X, h.X, ref tmin, ref tmax)) return false;
        if (!Slab(o.Y, d.Y, h.Y, ref tmin, ref tmax)) return false;
        if (!Slab(o.Z, d.Z, h.Z, ref tmin, ref tmax)) return false;
        t = tmin;
        return true;
    }

    /// <summary>Narrows [tmin, tmax] to where a line o + t d lies within [-h, h] on one axis.</summary>
    private static bool Slab(float o, float d, float h, ref float tmin, ref float tmax)
    {
        if (MathF.Abs(d) < Eps) return o >= -h && o <= h;
        var inv = 1f / d;
        var t1 = (-h - o) * inv;
        var t2 = (h - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    // ---- closest points -----------------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < Eps) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1q1 and p2q2, with the closest point on each.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= Eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > Eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Squared distance between a segment and the box [-h, h], all in the box's frame, with the closest points.
    /// Stops early once a distance at or below <paramref name="stopAtOrBelowSq"/> is found (pass a negative value
    /// for the exact minimum).
    /// </summary>
    public static float SegmentBoxLocal(Vector3 a, Vector3 b, Vector3 h, float stopAtOrBelowSq, out Vector3 onSeg, out Vector3 onBox)
    {
        // End points first: the usual answer for shapes standing on or beside a box.
        onSeg = a;
        onBox = Vector3.Clamp(a, -h, h);
        var best = (onBox - a).LengthSquared();
        if (best <= stopAtOrBelowSq || best == 0) return best;
        var qb = Vector3.Clamp(b, -h, h);
        var db = (qb - b).LengthSquared();
        if (db < best)
        {
            best = db;
            onSeg = b;
            onBox = qb;
            if (best <= stopAtOrBelowSq || best == 0) return best;
        }

        // Does the segment pass through the box?
        var d = b - a;
        float tmin = 0, tmax = 1;
        if (Slab(a.X, d.X, h.X, ref tmin, ref tmax) && Slab(a.Y, d.Y, h.Y, ref tmin, ref tmax) && Slab(a.Z, d.Z, h.Z, ref tmin, ref tmax))
        {
            onSeg = onBox = a + d * tmin;
            return 0;
        }

        // Otherwise the closest box point lies on one of its twelve edges.
        for (var i = 0; i < 12; i++)
        {
            EdgeOfBox(i, h, out var e0, out var e1);
            var dsq = SegmentSegment(a, b, e0, e1, out var cs, out var ce);
            if (dsq < best)
            {
                best = dsq;
                onSeg = cs;
                onBox = ce;
                if (best <= stopAtOrBelowSq) return best;
            }
        }
        return best;
    }

    private static void EdgeOfBox(int i, Vector3 h, out Vector3 e0, out Vector3 e1)
    {
        var s1 = (i & 1) == 0 ? -1f : 1f;
        var s2 = (i & 2) == 0 ? -1f : 1f;
        switch (i >> 2)
        {
            case 0:
                e0 = new Vector3(-h.X, s1 * h.Y, s2 * h.Z);
                e1 = new Vector3(h.X, s1 * h.Y, s2 * h.Z);
                break;
            case 1:
                e0 = new Vector3(s1 * h.X, -h.Y, s2 * h.Z);
                e1 = new Vector3(s1 * h.X, h.Y, s2 * h.Z);
                break;
            default:
                e0 = new Vector3(s1 * h.X, s2 * h.Y, -h.Z);
                e1 = new Vector3(s1 * h.X, s2 * h.Y, h.Z);
                break;
        }
    }

    // ---- boxes --------------------------------------------------------------------------------

    /// <summary>
    /// Separating-axis test of two oriented boxes. On overlap gives the axis of least overlap, pointing from
    /// <paramref name="a"/> towards <paramref name="b"/>, and that overlap.
    /// </summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.PositiveInfinity;
        var t = b.A - a.A;
        if (!Axis(a, b, t, a.AxisX, ref normal, ref depth)) return false;
        if (!Axis(a, b, t, a.AxisY, ref normal, ref depth)) return false;
        if (!Axis(a, b, t, a.AxisZ, ref normal, ref depth)) return false;
        if (!Axis(a, b, t, b.AxisX, ref normal, ref depth)) return false;
        if (!Axis(a, b, t, b.AxisY, ref normal, ref depth)) return false;
        if (!Axis(a, b, t, b.AxisZ, ref normal, ref depth)) return false;
        for (var i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            if (!Axis(a, b, t, Vector3.Cross(ai, b.AxisX), ref normal, ref depth)) return false;
            if (!Axis(a, b, t, Vector3.Cross(ai, b.AxisY), ref normal, ref depth)) return false;
            if (!Axis(a, b, t, Vector3.Cross(ai, b.AxisZ), ref normal, ref depth)) return false;
        }
        return true;
    }

    private static bool Axis(in WorldShape a, in WorldShape b, Vector3 t, Vector3 axis, ref Vector3 normal, ref float depth)
    {
        var len2 = axis.LengthSquared();
        if (len2 < 1e-8f) return true; // parallel edges: covered by the face axes
        var l = axis / MathF.Sqrt(len2);
        var ra = Project(a, l);
        var rb = Project(b, l);
        var dist = Vector3.Dot(t, l);
        var overlap = ra + rb - MathF.Abs(dist);
        if (overlap < -Touch) return false;
        if (overlap < depth)
        {
            depth = overlap;
            normal = dist >= 0 ? l : -l;
        }
        return true;
    }

    private static float Project(in WorldShape box, Vector3 l) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, l)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, l)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l));
}
