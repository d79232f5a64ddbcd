using System.Numerics;

namespace PyramidRally.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (scaled by the object's largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius
    {
        get => m_radius;
        set { m_radius = value; ShapeChanged(); }
    }

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public override Bounds Bounds
    {
        get
        {
            var r = WorldRadius;
            return new Bounds(WorldCenter, new Vector3(r * 2));
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var c = WorldCenter;
        WorldShape.FromCore(c, c, WorldRadius, out shape);
    }
}

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z); <see cref="Height"/> includes the two caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius
    {
        get => m_radius;
        set { m_radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => m_height;
        set { m_height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => m_direction;
        set { m_direction = value; ShapeChanged(); }
    }

    /// <summary>The two end points of the capsule's core segment in world space, and its world radius.</summary>
    public (Vector3 a, Vector3 b, float radius) WorldSegment
    {
        get
        {
            var s = Transform.LossyScale;
            var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
            float axisScale, radialScale;
            switch (Direction)
            {
                case 0: axisScale = MathF.Abs(s.X); radialScale = MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)); break;
                case 2: axisScale = MathF.Abs(s.Z); radialScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); break;
                default: axisScale = MathF.Abs(s.Y); radialScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)); break;
            }
            var r = Radius * radialScale;
            var half = MathF.Max(0f, Height * axisScale * 0.5f - r);
            var c = Transform.TransformPoint(Center);
            var dir = Vector3.Normalize(Vector3.Transform(axis, Transform.Rotation));
            return (c - dir * half, c + dir * half, r);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = WorldSegment;
            var rv = new Vector3(r);
            return Bounds.FromMinMax(Vector3.Min(a, b) - rv, Vector3.Max(a, b) + rv);
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var (a, b, r) = WorldSegment;
        WorldShape.FromCore(a, b, r, out shape);
    }
}

/// <summary>
/// Makes its object take part in physics: contacts need a rigid body on at least one side. A kinematic body is
/// moved only by code; a dynamic one is also pushed out of solid static colliders (and falls when it uses gravity).
/// </summary>
/// <remarks>
/// A dynamic body is held up only by its own solid colliders: one with only trigger colliders (or none) falls
/// through floors, so bodies that should stay put are kinematic or do without gravity.
/// </remarks>
public sealed class Rigidbody : Component
{
    private bool m_kinematic;

    /// <summary>The world that steps this body, while it is registered there.</summary>
    internal PhysicsWorld? m_world;

    /// <summary>A kinematic body is moved only by its object (the physics step leaves it where it is).</summary>
    public bool IsKinematic
    {
        get => m_kinematic;
        set
        {
            if (m_kinematic == value) return;
            m_kinematic = value;
            m_world?.BodyKindChanged(this);
        }
    }

    public bool UseGravity { get; set; } = true;
    public bool FreezeRotation { get; set; }
    public Vector3 Velocity { get; set; }

    protected internal override Component CloneFor(GameObject target)
    {
        var c = (Rigidbody)base.CloneFor(target);
        c.m_world = null;
        return c;
    }
}

/// <summary>A ray or segment hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public Transform Transform => Collider.Transform;
}
