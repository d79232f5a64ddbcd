using System.Numerics;

namespace PyramidRally.Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>A sphere-swept segment: a sphere when both ends meet, a capsule otherwise.</summary>
    Core,
    Box,
}

/// <summary>A collider's shape in world space, with its axis-aligned bounds.</summary>
/// <remarks>
/// What every shape has comes first and the box's own fields last: a sphere or capsule (every dancer's) is written and
/// read in the first of its lines alone, and never writes the box's part (whose fields only a box reads).
/// </remarks>
internal struct WorldShape
{
    /// <summary>Axis-aligned bounds, grown by the touching tolerance so that they never reject a touching pair.</summary>
    public Vector3 Min, Max;
    /// <summary>Core: segment ends (equal for a sphere). Box: <see cref="A"/> is the centre.</summary>
    public Vector3 A, B;
    public float Radius;
    public ShapeKind Kind;
    /// <summary>Box: unit axes in world space and half sizes along them.</summary>
    public Vector3 AxisX, AxisY, AxisZ, Half;

    /// <summary>Whether the bounds lie wholly outside the box from <paramref name="min"/> to <paramref name="max"/> (touching is not outside).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public readonly bool OutsideBox(Vector3 min, Vector3 max) =>
        Min.X > max.X || Max.X < min.X || Min.Y > max.Y || Max.Y < min.Y || Min.Z > max.Z || Max.Z < min.Z;

    /// <summary>A sphere-swept segment; the box's fields are left as they were (nothing reads them for this kind).</summary>
    public static void FromCore(Vector3 a, Vector3 b, float radius, out WorldShape s)
    {
        System.Runtime.CompilerServices.Unsafe.SkipInit(out s);
        s.Kind = ShapeKind.Core;
        s.A = a;
        s.B = b;
        s.Radius = radius;
        var rv = new Vector3(radius + ShapeMath.Touch);
        s.Min = Vector3.Min(a, b) - rv;
        s.Max = Vector3.Max(a, b) + rv;
    }

    public static void FromBox(in Matrix4x4 m, Vector3 localCenter, Vector3 localHalf, out WorldShape s)
    {
        s = default;
        s.Kind = ShapeKind.Box;
        s.A = Vector3.Transform(localCenter, m);
        // Row-vector matrices: row i is the local axis i in world space, scaled.
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        var lx = rx.Length();
        var ly = ry.Length();
        var lz = rz.Length();
        s.AxisX = lx > 1e-12f ? rx / lx : Vector3.UnitX;
        s.AxisY = ly > 1e-12f ? ry / ly : Vector3.UnitY;
        s.AxisZ = lz > 1e-12f ? rz / lz : Vector3.UnitZ;
        s.Half = new Vector3(MathF.Abs(localHalf.X) * lx, MathF.Abs(localHalf.Y) * ly, MathF.Abs(localHalf.Z) * lz);
        var ext = new Vector3(
            MathF.Abs(s.AxisX.X) * s.Half.X + MathF.Abs(s.AxisY.X) * s.Half.Y + MathF.Abs(s.AxisZ.X) * s.Half.Z,
            MathF.Abs(s.AxisX.Y) * s.Half.X + MathF.Abs(s.AxisY.Y) * s.Half.Y + MathF.Abs(s.AxisZ.Y) * s.Half.Z,
            MathF.Abs(s.AxisX.Z) * s.Half.X + MathF.Abs(s.AxisY.Z) * s.Half.Y + MathF.Abs(s.AxisZ.Z) * s.Half.Z);
        ext += new Vector3(ShapeMath.Touch);
        s.Min = s.A - ext;
        s.Max = s.A + ext;
    }

    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>A world point in the box's own frame (centre at the origin, axes along x, y, z).</summary>
    public readonly Vector3 ToBoxLocal(Vector3 p)
    {
        var d = p - A;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 p) => A + AxisX * p.X + AxisY * p.Y + AxisZ * p.Z;
}
