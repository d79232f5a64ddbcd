using System.Numerics;

namespace PyramidRally.Desktop.Rendering;

/// <summary>The six planes of a view volume, for throwing away what the camera cannot see.</summary>
public readonly struct Frustum
{
    private readonly Vector4 m_left, m_right, m_bottom, m_top, m_near, m_far;

    /// <summary>From a row-vector view-projection matrix with OpenGL clip space (-w to w on every axis).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        m_left = Normalise(c4 + c1);
        m_right = Normalise(c4 - c1);
        m_bottom = Normalise(c4 + c2);
        m_top = Normalise(c4 - c2);
        m_near = Normalise(c4 + c3);
        m_far = Normalise(c4 - c3);
    }

    private static Vector4 Normalise(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len < 1e-12f ? p : p / len;
    }

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    /// <summary>Whether any part of a sphere may be seen.</summary>
    public bool SphereVisible(Vector3 centre, float radius) =>
        Distance(m_left, centre) >= -radius &&
        Distance(m_right, centre) >= -radius &&
        Distance(m_bottom, centre) >= -radius &&
        Distance(m_top, centre) >= -radius &&
        Distance(m_near, centre) >= -radius &&
        Distance(m_far, centre) >= -radius;

    /// <summary>The bounding sphere of a local box under a world matrix (row-vector).</summary>
    public static (Vector3 centre, float radius) WorldSphere(Vector3 localCentre, Vector3 localExtents, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(localCentre, world);
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return (centre, localExtents.Length() * scale);
    }
}
