using System.Numerics;

namespace PyramidRally.Engine.Physics;

/// <summary>
/// Colliders of the running engine: pushes dynamic bodies out of solid scenery and reports trigger contacts once
/// per frame (<see cref="Step"/>), answers sphere and line queries on demand.
/// </summary>
/// <remarks>
/// Colliders with a rigid body on their object or an ancestor ("body colliders") and those without ("static
/// colliders") live in two grids. Each step refreshes every collider's world shape and grid cells; queries see
/// colliders where they were at the last step, except those added, re-enabled, re-parented or reshaped since,
/// which are tested where they are now. <see cref="SyncTransforms"/> refreshes everything at once.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly Engine m_engine;
    // Sized for the largest match (see the engine's behaviour lists).
    private readonly List<Collider> m_colliders = new(1024);
    /// <summary>The registered colliders with a rigid body and those without, each in order of creation, as of the last classification.</summary>
    private readonly List<Collider> m_bodyColliders = new(1024);
    private readonly List<Collider> m_staticColliders = new(128);
    private bool m_kindsStale;
    // Colliders classified for the first time in this step, waiting to join the end of their kind's list.
    private readonly List<Collider> m_newlyClassified = new(64);
    private readonly List<Rigidbody> m_bodies = new(1024);
    private readonly List<Collider> m_pending = new(1024);
    private readonly SpatialGrid m_staticGrid = new();
    private readonly SpatialGrid m_bodyGrid = new();
    private long m_serial;
    private int m_removed;
    private int m_stamp;
    private bool m_stepping;

    private static readonly Predicate<Collider> s_unregistered = c => !c.m_registered;

    internal PhysicsWorld(Engine engine) => m_engine = engine;

    /// <summary>Every registered collider, in order of creation.</summary>
    public IReadOnlyList<Collider> Colliders
    {
        get
        {
            Compact();
            return m_colliders;
        }
    }

    public LayerTable Layers { get; } = new();

    /// <summary>Cell lists both grids hold, in use or spare.</summary>
    internal int CellListsHeld => m_staticGrid.ListsHeld + m_bodyGrid.ListsHeld;

    /// <summary>Room for colliders in the cell lists of both grids.</summary>
    internal long CellCapacityHeld => m_staticGrid.CapacityHeld + m_bodyGrid.CapacityHeld;

    /// <summary>Acceleration applied to dynamic bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    // ---- registration -------------------------------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        switch (c)
        {
            case Collider col:
                col.Serial = ++m_serial;
                col.m_registered = true;
                col.m_listed = false;
                m_colliders.Add(col);
                MarkPending(col);
                break;
            case Rigidbody rb:
                m_bodies.Add(rb);
                rb.m_world = this;
                BodyAdded(rb);
                MarkSubtreePending(rb.GameObject);
                break;
        }
    }

    internal void ComponentRemoved(Component c)
    {
        switch (c)
        {
            case Collider col:
                if (!col.m_registered) return;
                col.m_registered = false;
                col.m_live = false;
                col.m_grid?.Remove(col);
                LeaveBucket(col);
                m_removed++;
                break;
            case Rigidbody rb:
                RemoveByReference(m_bodies, rb);
                rb.m_world = null;
                // Not held past its removal; the others keep their order.
                RemoveByReference(m_movingBodies, rb);
                MarkSubtreePending(rb.GameObject);
                break;
        }
    }

    /// <summary>Takes the first <paramref name="item"/> out of <paramref name="list"/> (found by reference, not by asking every member's Equals).</summary>
    private static void RemoveByReference<T>(List<T> list, T item) where T : class
    {
        var members = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < members.Length; i++)
        {
            if (!ReferenceEquals(members[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Drops removed colliders from the list now (an object revived in the frame it was retired joins anew).</summary>
    internal void DropRemoved() => Compact();

    /// <summary>An object was activated, deactivated or re-parented: its colliders may have changed body or state.</summary>
    internal void ActivationChanged(GameObject go) => MarkSubtreePending(go);

    internal void MarkPending(Collider c)
    {
        c.m_shapeStale = true;
        c.m_pendingShapeVersion = -1;
        if (c.m_pending || !c.m_registered) return;
        c.m_pending = true;
        m_pending.Add(c);
    }

    private void MarkSubtreePending(GameObject go)
    {
        var comps = go.m_components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider col && !col.m_gone) MarkPending(col);
        var children = go.Transform.m_children;
        for (var i = 0; i < children.Count; i++) MarkSubtreePending(children[i].GameObject);
    }

    /// <summary>The nearest rigid body on the collider's object or one of its ancestors.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        if (c.IsGone) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.m_components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.m_gone) return rb;
        }
        return null;
    }

    // ---- the step -----------------------------------------------------------------------------

    /// <summary>Moves dynamic bodies, then finds new trigger contacts and reports them to both objects.</summary>
    internal void Step()
    {
        if (m_stepping) return;
        m_stepping = true;
        try
        {
            Classify();
            SyncColliders(bodies: false);
            StepBodies(m_engine.Clock.DeltaTime);
            SyncColliders(bodies: true);
            FindContacts();
            DeliverContacts();
        }
        finally
        {
            m_stepping = false;
        }
    }

    /// <summary>Brings every collider's world shape and grid cells up to date with the scene as it is now.</summary>
    public void SyncTransforms()
    {
        Classify();
        SyncColliders(bodies: false);
        SyncColliders(bodies: true);
    }

    private void Compact()
    {
        if (m_removed == 0) return;
        m_colliders.RemoveAll(s_unregistered);
        m_removed = 0;
        m_kindsStale = true;
    }

    /// <summary>Finds the body of every collider that was added or moved in the hierarchy since the last step.</summary>
    private void Classify()
    {
        Compact();
        for (var i = 0; i < m_pending.Count; i++)
        {
            var c = m_pending[i];
            c.m_pending = false;
            c.m_recheck = true;
            if (!c.m_registered) continue;
            c.m_body = FindBody(c);
            JoinBucket(c);
            // A collider moved from one body to another (a dancer joining a group) stays in its list; one that gained
            // or lost its body changes lists, and one new to the lists joins them.
            if (!c.m_listed) m_newlyClassified.Add(c);
            else if ((c.m_body is not null) != c.m_listedAsBody) m_kindsStale = true;
        }
        m_pending.Clear();
        // Each step walks the body colliders and the static ones apart, each list in order of creation. New colliders
        // are the latest made, so they go at the ends; anything else that changed the lists sorts them all again.
        for (var i = 0; i < m_newlyClassified.Count && !m_kindsStale; i++)
        {
            var c = m_newlyClassified[i];
            var list = c.m_body is not null ? m_bodyColliders : m_staticColliders;
            if (list.Count > 0 && list[^1].Serial > c.Serial) m_kindsStale = true;
            else List(c, list);
        }
        m_newlyClassified.Clear();
        if (!m_kindsStale) return;
        m_kindsStale = false;
        m_bodyColliders.Clear();
        m_staticColliders.Clear();
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            List(c, c.m_body is not null ? m_bodyColliders : m_staticColliders);
        }
    }

    private void List(Collider c, List<Collider> list)
    {
        list.Add(c);
        c.m_listed = true;
        c.m_listedAsBody = ReferenceEquals(list, m_bodyColliders);
    }

    /// <summary>
    /// Refreshes the world shape and grid cells of every usable collider of one kind, and grows the bounds of the
    /// colliders' parents (cleared before the first kind). A collider whose transform has not changed in the world
    /// since its last refresh, and that has not changed itself, keeps its shape and cells as they are.
    /// </summary>
    private void SyncColliders(bool bodies)
    {
        var grid = bodies ? m_bodyGrid : m_staticGrid;
        if (!bodies) ClearBucketBounds();
        var colliders = bodies ? m_bodyColliders : m_staticColliders;
        var count = colliders.Count;
        for (var i = 0; i < count; i++)
        {
            // Thousands of colliders scattered over the heap: the ones a few places ahead are asked for meanwhile.
            if (i + 12 < count) CachePrefetch.Ask(colliders[i + 12], 4);
            if (i + 6 < count) CachePrefetch.Ask(colliders[i + 6].AttachedTransform, 4);
            var c = colliders[i];
            if (!c.m_registered || (c.m_body is not null) != bodies) continue;
            if (c.m_recheck)
            {
                // Added, switched, shown, hidden, re-parented or moved to another layer since the last refresh.
                c.m_recheck = false;
                if (!c.IsUsable)
                {
                    c.m_live = false;
                    c.m_grid?.Remove(c);
                    continue;
                }
                c.m_layer = c.GameObject.Layer & 31;
            }
            else if (!c.m_live) continue;
            var version = c.Transform.WorldVersion;
            if (c.m_shapeStale || version != c.m_shapeVersion || c.m_grid != grid)
            {
                c.ComputeShape(out c.m_shape);
                c.m_shapeVersion = version;
                c.m_shapeStale = false;
                grid.Place(c);
            }
            c.m_live = true;
            c.m_bucket?.Grow(c.m_shape, c.m_bucketSlot);
        }
    }

    private int NextStamp()
    {
        if (m_stamp == int.MaxValue)
        {
            foreach (var c in m_colliders) c.m_visitStamp = c.m_hitStamp = 0;
            m_stamp = 0;
        }
        return ++m_stamp;
    }

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;

    /// <summary>Exact overlap of two colliders where they are now (for tests and tools).</summary>
    internal static bool Intersects(Collider a, Collider b)
    {
        a.ComputeShape(out var sa);
        b.ComputeShape(out var sb);
        return sa.BoundsOverlap(sb) && ShapeMath.Overlap(sa, sb);
    }
}
