using System.Numerics;

namespace PyramidRally.Engine.Physics;

/// <summary>A shape that takes part in contacts and queries. Trigger colliders report contacts and never block.</summary>
public abstract class Collider : Component
{
    private bool m_enabled = true;
    private Vector3 m_center;
    // The sizes of a sphere or a capsule (radius; height; axis), kept here rather than in the subclass: a subclass's
    // fields lie after the world shape, on a line of their own, which every refresh of a moving dancer's capsule
    // would load besides the collider's first lines.
    private protected float m_radius = 0.5f;
    private protected float m_height = 2f;
    private protected int m_direction = 1;

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            ShapeChanged();
        }
    }

    public bool IsTrigger { get; set; }

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => m_center;
        set { m_center = value; ShapeChanged(); }
    }

    /// <summary>The axis-aligned box around the collider in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The rigid body this collider moves with: the nearest one on its object or an ancestor, or none.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(this);

    /// <summary>Internal id: the order of creation, which keeps query results deterministic.</summary>
    internal long Serial { get; set; }

    // ---- state kept by the physics world ------------------------------------------------------

    /// <summary>The world shape as of the last physics step (or the last live refresh of a pending collider).</summary>
    internal WorldShape m_shape;
    /// <summary>Rigid body found when the collider was last classified.</summary>
    internal Rigidbody? m_body;
    /// <summary>Waiting for the next step to be (re)classified and placed; queries test it with its live shape.</summary>
    internal bool m_pending;
    /// <summary>Registered with the world (set on add, cleared on removal).</summary>
    internal bool m_registered;
    /// <summary>Enabled on an active object at the last step.</summary>
    internal bool m_live;
    /// <summary>The grid that holds the collider, and the cells it covers (inclusive).</summary>
    internal SpatialGrid? m_grid;
    internal bool m_inBigList;
    internal int m_x0, m_z0, m_x1, m_z1;
    /// <summary>Its object's layer (0 to 31) as of the last step's shape refresh, which the step's contact pass reads.</summary>
    internal int m_layer;
    /// <summary>
    /// Whether it is usable and its layer are read again at the next refresh: set when it was pending there (added,
    /// switched, shown, hidden, moved in the hierarchy) or its object's layer changed; otherwise neither changed since
    /// the last refresh, which kept them (<see cref="m_live"/>, <see cref="m_layer"/>) without loading its object.
    /// </summary>
    internal bool m_recheck = true;
    /// <summary>In the world's list of body colliders or of static ones (which, by <see cref="m_listedAsBody"/>) since they were last sorted.</summary>
    internal bool m_listed, m_listedAsBody;
    /// <summary>The collider's place in its one cell's list, when it covers a single cell (most do).</summary>
    internal int m_cellSlot;

    /// <summary>Held by exactly one cell of its grid, at <see cref="m_cellSlot"/>.</summary>
    internal bool InOneCell => !m_inBigList && m_x0 == m_x1 && m_z0 == m_z1;
    /// <summary>Stamps of the last query that looked at / matched this collider.</summary>
    internal int m_visitStamp, m_hitStamp;
    /// <summary>The transform's world version <see cref="m_shape"/> was refreshed at by a step; stale when the collider itself changed since.</summary>
    internal int m_shapeVersion;
    internal bool m_shapeStale = true;
    /// <summary>
    /// While pending: the transform's world version a query last worked out <see cref="m_shape"/> at, so the next query
    /// of the frame takes it as it is; -1 once the collider itself changed (<see cref="PhysicsWorld.MarkPending"/>).
    /// </summary>
    internal int m_pendingShapeVersion = -1;
    /// <summary>The colliders under the same parent, as of the last classification, and this one's place among them.</summary>
    internal ParentBucket? m_bucket;
    internal int m_bucketSlot;

    internal abstract void ComputeShape(out WorldShape shape);

    internal bool IsUsable => m_enabled && !m_gone && GameObject.ActiveInHierarchy;

    /// <summary>Tells the world that the shape or its state changed outside a step.</summary>
    protected void ShapeChanged()
    {
        if (m_registered && !m_gone) Engine.Physics.MarkPending(this);
    }

    protected internal override Component CloneFor(GameObject target)
    {
        var c = (Collider)base.CloneFor(target);
        c.Serial = 0;
        c.m_shape = default;
        c.m_body = null;
        c.m_pending = false;
        c.m_registered = false;
        c.m_live = false;
        c.m_grid = null;
        c.m_inBigList = false;
        c.m_cellSlot = 0;
        c.m_visitStamp = 0;
        c.m_hitStamp = 0;
        c.m_shapeVersion = 0;
        c.m_shapeStale = true;
        c.m_pendingShapeVersion = -1;
        c.m_recheck = true;
        c.m_listed = false;
        c.m_bucket = null;
        c.m_bucketSlot = 0;
        return c;
    }
}

/// <summary>A box, <see cref="Size"/> in local units around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_size = Vector3.One;

    public Vector3 Size
    {
        get => m_size;
        set { m_size = value; ShapeChanged(); }
    }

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

    internal override void ComputeShape(out WorldShape shape) =>
        WorldShape.FromBox(Transform.WorldMatrix, Center, m_size * 0.5f, out shape);
}
