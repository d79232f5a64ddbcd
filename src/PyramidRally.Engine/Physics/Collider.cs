using System.Numerics;

namespace PyramidRally.Engine.Physics;

/// <summary>A shape that takes part in contacts and queries. Trigger colliders report contacts and never block.</summary>
public abstract class Collider : Component
{
    private bool m_enabled = true;

    public bool Enabled
    {
        get => m_enabled;
        set { m_enabled = value; }
    }

    public bool IsTrigger { get; set; }

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The axis-aligned box around the collider in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Internal id: the order of creation, which keeps query results deterministic.</summary>
    internal long Serial { get; set; }
}

/// <summary>A box, <see cref="Size"/> in local units around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var half = Size * 0.5f;
            var c = Vector3.Transform(Center, m);
            // Extents of a rotated, scaled box: sum of absolute axis contributions.
            var ex = MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z;
            var ey = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z;
            var ez = MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z;
            return new Bounds(c, new Vector3(ex, ey, ez) * 2f);
        }
    }
}
