using System.Numerics;

namespace PyramidRally.Engine.Physics;

/// <summary>
/// The colliders on the direct children of one object (or on root objects), with the box around their shapes as of
/// the last step. Membership follows the hierarchy as of the last classification: a collider moved under another
/// parent since is pending, and queries test it apart.
/// </summary>
internal sealed class ParentBucket
{
    public ParentBucket(Transform? parent) => Parent = parent;

    public Transform? Parent { get; }
    public readonly List<Collider> Members = new();
    public Vector3 Min, Max;
    public bool HasBounds;

    /// <summary>
    /// Each member's bounds as the bucket last grew by it, in the members' places: a query turns down the members out
    /// of reach from these few bytes in a row instead of from each member's own object. A member not grown by since it
    /// came (it is pending, or off the grids, until the step grows by it) reaches everywhere.
    /// </summary>
    public MemberBox[] Boxes = new MemberBox[8];

    public struct MemberBox
    {
        public Vector3 Min, Max;

        /// <summary>
        /// The member's serial when it came: never above its serial now (a collider gets a new, higher one only when it
        /// is registered again, and it leaves its bucket first), so a query that found an earlier one can pass the
        /// member by without loading it.
        /// </summary>
        public long Serial;

        public static MemberBox Everywhere(long serial) =>
            new() { Min = new Vector3(float.NegativeInfinity), Max = new Vector3(float.PositiveInfinity), Serial = serial };
    }

    public void Add(Collider c)
    {
        c.m_bucketSlot = Members.Count;
        Members.Add(c);
        if (Boxes.Length < Members.Count) Array.Resize(ref Boxes, Boxes.Length * 2);
        Boxes[c.m_bucketSlot] = MemberBox.Everywhere(c.Serial);
    }

    /// <summary>Takes a member out, the last one taking its place (and its bounds).</summary>
    public void Remove(Collider c)
    {
        var at = c.m_bucketSlot;
        var end = Members.Count - 1;
        var last = Members[end];
        Members[at] = last;
        Boxes[at] = Boxes[end];
        last.m_bucketSlot = at;
        Members.RemoveAt(end);
    }

    /// <summary>Grows the bounds by a member's shape, which the member's bounds also keep.</summary>
    public void Grow(in WorldShape s, int slot)
    {
        ref var box = ref Boxes[slot];
        box.Min = s.Min;
        box.Max = s.Max;
        if (!HasBounds)
        {
            Min = s.Min;
            Max = s.Max;
            HasBounds = true;
            return;
        }
        Min = Vector3.Min(Min, s.Min);
        Max = Vector3.Max(Max, s.Max);
    }

    public bool Misses(Vector3 min, Vector3 max) =>
        !HasBounds || Min.X > max.X || Max.X < min.X || Min.Y > max.Y || Max.Y < min.Y || Min.Z > max.Z || Max.Z < min.Z;
}

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<Transform, ParentBucket> m_bucketsByParent = new();
    private readonly List<ParentBucket> m_buckets = new();
    private ParentBucket? m_rootBucket;

    /// <summary>Puts a collider in the bucket of its object's parent as the hierarchy is now.</summary>
    private void JoinBucket(Collider c)
    {
        var parent = c.Transform.Parent;
        if (c.m_bucket is { } current && ReferenceEquals(current.Parent, parent)) return;
        LeaveBucket(c);
        ParentBucket? bucket;
        if (parent is null) bucket = m_rootBucket ??= AddBucket(null);
        else if (!m_bucketsByParent.TryGetValue(parent, out bucket))
        {
            bucket = AddBucket(parent);
            m_bucketsByParent.Add(parent, bucket);
        }
        c.m_bucket = bucket;
        bucket.Add(c);
    }

    private ParentBucket AddBucket(Transform? parent)
    {
        var b = new ParentBucket(parent);
        m_buckets.Add(b);
        return b;
    }

    /// <summary>Takes a collider out of its bucket (swapping the last member into its place); an emptied bucket goes.</summary>
    private void LeaveBucket(Collider c)
    {
        var bucket = c.m_bucket;
        if (bucket is null) return;
        bucket.Remove(c);
        c.m_bucket = null;
        if (bucket.Members.Count > 0) return;
        m_buckets.Remove(bucket);
        if (bucket.Parent is { } p) m_bucketsByParent.Remove(p);
        else m_rootBucket = null;
    }

    private void ClearBucketBounds()
    {
        for (var i = 0; i < m_buckets.Count; i++) m_buckets[i].HasBounds = false;
    }

    /// <summary>
    /// The same answer as <see cref="FirstInSphere{TMatch}"/>, found parent by parent: the colliders under a parent
    /// are looked at only when the box around them meets the sphere and the match will take colliders under that
    /// parent at all. For wide spheres over a few large families of colliders (every member of a crowd shares its
    /// parent) this skips whole families at once instead of walking every collider.
    /// </summary>
    public Collider? FirstInSphereByParent<TMatch>(Vector3 center, float radius, ref TMatch match, int layerMask = ~0) where TMatch : struct, IParentMatch
    {
        var rv = new Vector3(radius);
        var min = center - rv;
        var max = center + rv;
        var search = new EarliestSearch<TMatch>(center, radius, min, max, 0, layerMask, match);
        // Added, re-parented, switched or reshaped since the last step: tested as they are now, whatever their bucket.
        for (var i = 0; i < m_pending.Count; i++)
        {
            var c = m_pending[i];
            if (!c.m_registered || !c.IsUsable || !InMask(c, layerMask)) continue;
            PendingShape(c);
            search.Consider(c);
        }
        var bestSerial = search.Best?.Serial ?? long.MaxValue;
        var buckets = m_buckets;
        for (var b = 0; b < buckets.Count; b++)
        {
            var bucket = buckets[b];
            if (bucket.Misses(min, max) || !search.Match.MayMatchUnder(bucket.Parent)) continue;
            var members = bucket.Members;
            var boxes = bucket.Boxes.AsSpan(0, members.Count);
            for (var i = 0; i < boxes.Length; i++)
            {
                // The bounds the member's shape had at the last step: out of reach, it would be turned down below. Made
                // after the best so far, it would be turned down too (its serial now is at least the one kept).
                ref var box = ref boxes[i];
                if (box.Serial > bestSerial) continue;
                if (box.Min.X > max.X || box.Max.X < min.X || box.Min.Z > max.Z || box.Max.Z < min.Z || box.Min.Y > max.Y || box.Max.Y < min.Y) continue;
                var c = members[i];
                // Pending ones were tested above; one off the grids was not live at the last step.
                if (c.m_pending || c.m_grid is null || (layerMask != ~0 && !InMask(c, layerMask))) continue;
                search.Consider(c);
                if (ReferenceEquals(search.Best, c)) bestSerial = c.Serial;
            }
        }
        match = search.Match;
        return search.Best;
    }
}
