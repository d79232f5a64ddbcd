using System.Numerics;

namespace PyramidRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Longest move of a dynamic body between two push-outs, so that fast falls do not pass through floors.</summary>
    private const float MaxSubstep = 0.25f;
    private const int MaxSubsteps = 16;
    private const int ResolveIterations = 4;
    /// <summary>Contacts whose normal rises at least this much count as ground: the body is lifted, never slid.</summary>
    private const float GroundNormalY = 0.5f;

    private readonly List<Collider> m_bodySolids = new();
    /// <summary>The bodies that are not kinematic, in the order of <see cref="m_bodies"/>; remade when that changes.</summary>
    private readonly List<Rigidbody> m_movingBodies = new();
    private bool m_movingStale = true;

    /// <summary>
    /// A registered body became kinematic (it leaves the moving bodies, found by reference) or stopped being so (the
    /// list is made again, in the bodies' order).
    /// </summary>
    internal void BodyKindChanged(Rigidbody rb)
    {
        if (rb.IsKinematic && !m_movingStale) RemoveByReference(m_movingBodies, rb);
        else m_movingStale = true;
    }

    /// <summary>
    /// A body joined the world, after every other: one that is not kinematic joins the end of the moving bodies, which
    /// keeps them in the bodies' order without walking every body (a dancer made or kept for reuse joins kinematic).
    /// </summary>
    private void BodyAdded(Rigidbody rb)
    {
        if (!m_movingStale && !rb.IsKinematic) m_movingBodies.Add(rb);
    }

    /// <summary>
    /// Dynamic bodies: gravity and velocity, then push-out from solid static colliders. Walls push sideways
    /// (the motion along them is kept, so the body slides), floors push up (the body rests on top).
    /// </summary>
    private void StepBodies(float dt)
    {
        // Most bodies are kinematic (every dancer's): only the others are walked.
        if (m_movingStale)
        {
            m_movingStale = false;
            m_movingBodies.Clear();
            for (var i = 0; i < m_bodies.Count; i++)
                if (!m_bodies[i].IsKinematic) m_movingBodies.Add(m_bodies[i]);
        }
        var moving = m_movingBodies;
        for (var i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            if (rb.m_gone || rb.IsKinematic || !rb.GameObject.ActiveInHierarchy) continue;

            m_bodySolids.Clear();
            var comps = rb.GameObject.m_components;
            for (var k = 0; k < comps.Count; k++)
                if (comps[k] is Collider c && !c.IsTrigger && c.m_registered && c.IsUsable) m_bodySolids.Add(c);

            var v = rb.Velocity;
            if (rb.UseGravity) v += Gravity * dt;
            var move = v * dt;
            var steps = 1;
            var dist = move.Length();
            if (dist > MaxSubstep) steps = Math.Min(MaxSubsteps, (int)MathF.Ceiling(dist / MaxSubstep));
            var stepMove = move / steps;
            for (var s = 0; s < steps; s++)
            {
                if (stepMove != Vector3.Zero) rb.Transform.Position += stepMove;
                if (m_bodySolids.Count > 0) Resolve(rb, ref v);
            }
            rb.Velocity = v;
        }
        // The scratch list would otherwise hold the last body's colliders, and through them its whole scene, after the
        // scene is gone.
        m_bodySolids.Clear();
    }

    private void Resolve(Rigidbody rb, ref Vector3 velocity)
    {
        for (var iter = 0; iter < ResolveIterations; iter++)
        {
            var pushed = false;
            for (var k = 0; k < m_bodySolids.Count; k++)
            {
                var bc = m_bodySolids[k];
                bc.ComputeShape(out bc.m_shape);
                var stamp = NextStamp();
                ref var s = ref bc.m_shape;
                int x0 = SpatialGrid.CellX(s.Min.X), x1 = SpatialGrid.CellX(s.Max.X);
                int z0 = SpatialGrid.CellX(s.Min.Z), z1 = SpatialGrid.CellX(s.Max.Z);
                for (var z = z0; z <= z1; z++)
                    for (var x = x0; x <= x1; x++)
                    {
                        var list = m_staticGrid.CellAt(x, z);
                        if (list is null) continue;
                        for (var j = 0; j < list.Count; j++) pushed |= PushOut(rb, bc, list[j], stamp, ref velocity);
                    }
                var big = m_staticGrid.Big;
                for (var j = 0; j < big.Count; j++) pushed |= PushOut(rb, bc, big[j], stamp, ref velocity);
            }
            if (!pushed) return;
        }
    }

    private static bool PushOut(Rigidbody rb, Collider bc, Collider solid, int stamp, ref Vector3 velocity)
    {
        if (solid.m_visitStamp == stamp) return false;
        solid.m_visitStamp = stamp;
        // The bounds first: they lie in the collider itself, while whether it is usable asks its object.
        if (solid.IsTrigger || !solid.m_live || !bc.m_shape.BoundsOverlap(solid.m_shape) || !solid.IsUsable) return false;
        if (!ShapeMath.Penetration(bc.m_shape, solid.m_shape, out var n, out var depth) || depth <= 1e-6f) return false;

        Vector3 push;
        if (n.Y >= GroundNormalY)
        {
            push = new Vector3(0, depth / n.Y, 0);
            if (velocity.Y < 0) velocity.Y = 0;
        }
        else
        {
            var flat = new Vector3(n.X, 0, n.Z);
            var len = flat.Length();
            if (len < 0.2f)
            {
                // Pressed down from above (a ceiling): straight out.
                push = n * depth;
                var into = Vector3.Dot(velocity, n);
                if (into < 0) velocity -= n * into;
            }
            else
            {
                var dir = flat / len;
                push = dir * (depth / len);
                var into = Vector3.Dot(velocity, dir);
                if (into < 0) velocity -= dir * into;
            }
        }
        rb.Transform.Position += push;
        bc.ComputeShape(out bc.m_shape);
        return true;
    }
}
