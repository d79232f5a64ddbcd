using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;
using EMesh = PyramidRally.Engine.Mesh;

namespace PyramidRally.Desktop.Rendering;

/// <summary>A dancer's body parts as the renderer draws them: the part renderers in a fixed order and a model per level.</summary>
public sealed class DancerRig
{
    private Transform[] m_holders = Array.Empty<Transform>();
    private int m_holderChildren;
    private readonly Transform?[] m_bones = new Transform?[DancerBones.Count];
    private (int bone, System.Numerics.Matrix4x4 local)[] m_partPlaces = Array.Empty<(int, System.Numerics.Matrix4x4)>();
    private (int bone, System.Numerics.Matrix4x4 local)[] m_heldPlaces = Array.Empty<(int, System.Numerics.Matrix4x4)>();
    // What a dancer holds changes all match long (no pompom, one, two, a glow): the arrays for each small count are
    // kept, so a rig taken again for a change of pompoms makes none.
    private const int HeldCountsKept = 5;
    private readonly MeshRenderer[]?[] m_heldByCount = new MeshRenderer[]?[HeldCountsKept];
    private readonly (int, System.Numerics.Matrix4x4)[]?[] m_heldPlacesByCount = new (int, System.Numerics.Matrix4x4)[]?[HeldCountsKept];
    private readonly System.Numerics.Matrix4x4[]?[] m_heldWorldByCount = new System.Numerics.Matrix4x4[]?[HeldCountsKept];

    private readonly DancerRigs? m_owner;
    // Where this frame's pose put the parts' world matrices in the owner's pool, and in which frame.
    private int m_partWorldAt, m_partWorldFrame = -1;

    internal DancerRig(DancerBodyLink link, DancerRigs? owner = null)
    {
        Link = link;
        m_owner = owner;
    }

    /// <summary>Hands a rig whose dancer is gone to another dancer; its arrays are kept for the next <see cref="Set"/>.</summary>
    internal void Reuse(DancerBodyLink link)
    {
        Link = link;
        LastUsed = 0;
    }

    /// <summary>Takes the dancer's parts and held things as they are now, reusing the arrays when the counts match.</summary>
    internal void Set(List<MeshRenderer> parts, DancerModel[] models, List<MeshRenderer> held, List<Transform> holders, Transform?[] bones, (int, System.Numerics.Matrix4x4)[]? partPlaces = null)
    {
        Parts = Fill(Parts, parts);
        var n = held.Count;
        var kept = n < HeldCountsKept;
        Held = Fill(kept ? m_heldByCount[n] ??= new MeshRenderer[n] : Held, held);
        Array.Copy(bones, m_bones, m_bones.Length);
        // The parts' places under their bones, shared by the rigs whose parts sit alike (never written once handed out).
        m_partPlaces = partPlaces ?? Places(Array.Empty<(int, System.Numerics.Matrix4x4)>(), Parts);
        m_heldPlaces = Places(kept ? m_heldPlacesByCount[n] ??= new (int, System.Numerics.Matrix4x4)[n] : m_heldPlaces, Held);
        m_partWorldFrame = -1;
        if (kept) HeldWorld = m_heldWorldByCount[n] ??= new System.Numerics.Matrix4x4[n];
        else if (HeldWorld.Length != Held.Length) HeldWorld = new System.Numerics.Matrix4x4[Held.Length];
        m_holders = Fill(m_holders, holders);
        Models = models;
        ShadowPart = parts.FindIndex(p => p.CastsShadow);
        m_holderChildren = 0;
        foreach (var h in m_holders) m_holderChildren += h.ChildCount;
        var hash = new HashCode();
        foreach (var r in Held)
        {
            hash.Add(r.Mesh!.Id);
            hash.Add(r.Transform.Parent?.GameObject.Name);
            var m = r.Materials is { Length: > 0 } ms ? ms[0] : null;
            hash.Add(m?.MainTexture?.Id ?? 0);
            hash.Add(m?.Color ?? Color.White);
        }
        HeldHash = hash.ToHashCode();
    }

    private static (int, System.Numerics.Matrix4x4)[] Places((int, System.Numerics.Matrix4x4)[] current, MeshRenderer[] renderers)
    {
        var a = current.Length == renderers.Length ? current : new (int, System.Numerics.Matrix4x4)[renderers.Length];
        for (var i = 0; i < renderers.Length; i++) a[i] = DancerPoser.UnderBone(renderers[i].Transform);
        return a;
    }

    /// <summary>
    /// World matrices of the parts, as of this frame's <see cref="Pose"/> (empty when the rig was not posed in the
    /// frame its rigs are in): they live in one array of the rigs', reused every frame, so a new rig makes none.
    /// </summary>
    public ReadOnlySpan<System.Numerics.Matrix4x4> PartWorld =>
        m_owner is null ? m_ownPartWorld : m_partWorldFrame == m_owner.Frame ? m_owner.PartsAt(m_partWorldAt, Parts.Length) : default;

    // A rig made without rigs around it keeps its parts' matrices itself.
    private System.Numerics.Matrix4x4[] m_ownPartWorld = Array.Empty<System.Numerics.Matrix4x4>();

    /// <summary>World matrices of the held things, as of the last <see cref="Pose"/>.</summary>
    public System.Numerics.Matrix4x4[] HeldWorld { get; private set; } = Array.Empty<System.Numerics.Matrix4x4>();

    /// <summary>The bone the dancer's skeleton hangs from (its subtree holds the parts and what is held).</summary>
    public Transform? Hips => m_bones[0];

    /// <summary>
    /// Places the parts and held things from the bones' local placements under the root's world matrix, down the
    /// bone tree, as the scene would, but without asking the bones for their world matrices: the bones are posed
    /// anew every frame, and leaving their cached world values alone keeps the next pose cheap. The bones' world
    /// matrices are only needed on the way, in <paramref name="boneWorld"/> (one for every bone; the rigs share it).
    /// </summary>
    public void Pose(in System.Numerics.Matrix4x4 root, Span<System.Numerics.Matrix4x4> boneWorld)
    {
        boneWorld = boneWorld[..DancerBones.Count];
        for (var b = 0; b < m_bones.Length; b++)
        {
            var bone = m_bones[b];
            var parent = DancerBones.ParentOf(b);
            ref readonly var above = ref parent < 0 ? ref root : ref boneWorld[parent];
            if (bone is null)
            {
                boneWorld[b] = above;
                continue;
            }
            var local = System.Numerics.Matrix4x4.CreateScale(bone.LocalScale) * System.Numerics.Matrix4x4.CreateFromQuaternion(bone.LocalRotation);
            local.Translation = bone.LocalPosition;
            boneWorld[b] = local * above;
        }
        Span<System.Numerics.Matrix4x4> partWorld;
        if (m_owner is null)
        {
            if (m_ownPartWorld.Length != m_partPlaces.Length) m_ownPartWorld = new System.Numerics.Matrix4x4[m_partPlaces.Length];
            partWorld = m_ownPartWorld;
        }
        else
        {
            m_partWorldAt = m_owner.ClaimParts(m_partPlaces.Length);
            m_partWorldFrame = m_owner.Frame;
            partWorld = m_owner.PartsAt(m_partWorldAt, m_partPlaces.Length);
        }
        for (var i = 0; i < m_partPlaces.Length; i++)
            partWorld[i] = m_partPlaces[i].bone < 0 ? m_partPlaces[i].local * root : m_partPlaces[i].local * boneWorld[m_partPlaces[i].bone];
        for (var i = 0; i < m_heldPlaces.Length; i++)
            HeldWorld[i] = m_heldPlaces[i].bone < 0 ? m_heldPlaces[i].local * root : m_heldPlaces[i].local * boneWorld[m_heldPlaces[i].bone];
    }

    private static T[] Fill<T>(T[] current, List<T> now)
    {
        var a = current.Length == now.Count ? current : new T[now.Count];
        now.CopyTo(a);
        return a;
    }

    /// <summary>What the dancer holds (pompoms): the renderers under it that are not body parts, as they were when the rig was made.</summary>
    public MeshRenderer[] Held { get; private set; } = Array.Empty<MeshRenderer>();

    /// <summary>Tells apart dancers of one look holding different things (part of the cut-out pictures' key).</summary>
    public int HeldHash { get; private set; }

    public DancerBodyLink Link { get; private set; }
    /// <summary>The body part renderers; part i of every model is drawn with Parts[i]'s world matrix.</summary>
    public MeshRenderer[] Parts { get; private set; } = Array.Empty<MeshRenderer>();
    /// <summary>The merged model for each mesh level (full, middle, low).</summary>
    public DancerModel[] Models { get; private set; } = Array.Empty<DancerModel>();
    /// <summary>The part whose footprint makes the dancer's ground shadow (-1: none).</summary>
    public int ShadowPart { get; private set; } = -1;
    internal int LastUsed { get; set; }

    /// <summary>Whether the rig still matches its dancer (parts destroyed or moved to another dancer make it stale).</summary>
    public bool IsCurrent
    {
        get
        {
            if (Link.IsGone) return false;
            foreach (var p in Parts)
                if (p.IsGone) return false;
            foreach (var h in Held)
                if (h.IsGone) return false;
            var children = 0;
            foreach (var h in m_holders) children += h.ChildCount;
            return children == m_holderChildren;
        }
    }
}

/// <summary>
/// The rigs of the dancers seen so far and the merged models they share: dancers made from the same part meshes
/// share one model per level, whatever they wear.
/// </summary>
public sealed class DancerRigs
{
    private readonly Dictionary<DancerBodyLink, DancerRig> m_rigs = new();
    private readonly List<(int[] meshIds, DancerModel[] models)> m_known = new();
    private readonly List<MeshRenderer> m_scratch = new();
    private readonly List<MeshRenderer> m_held = new();
    private readonly List<Transform> m_holders = new();
    private readonly Transform?[] m_boneScratch = new Transform?[DancerBones.Count];
    private readonly System.Numerics.Matrix4x4[] m_boneWorld = new System.Numerics.Matrix4x4[DancerBones.Count];
    // This frame's parts' world matrices, every posed rig's side by side (made for a full match's dancers in view; grows to the most posed in a frame).
    private System.Numerics.Matrix4x4[] m_partPool = new System.Numerics.Matrix4x4[2048];
    private int m_partPoolUsed;
    // The parts' places of the first rig of each body model, handed to every rig whose parts sit the same.
    private readonly Dictionary<int, (int, System.Numerics.Matrix4x4)[]> m_sharedPlaces = new();
    private (int, System.Numerics.Matrix4x4)[] m_placeScratch = new (int, System.Numerics.Matrix4x4)[32];
    private readonly List<DancerBodyLink> m_stale = new();
    // Rigs of dancers that are gone, kept for the dancers made next: joins and spawns go on all match long.
    private readonly Stack<DancerRig> m_spare = new();
    private int m_nextModelId;
    // Merges every new model's parts; only the model's own arrays are made anew.
    private readonly CompactMesh m_compact = new();
    private int m_frame;

    private const int MaxSpare = 256;

    /// <summary>Different sets of part meshes seen (each has a model per level).</summary>
    public int LookCount => m_known.Count;

    /// <summary>The models of every level of the first set of part meshes seen (null before any dancer was).</summary>
    public DancerModel[]? FirstModels => m_known.Count > 0 ? m_known[0].models : null;

    /// <summary>The bones' world matrices while a rig is posed (<see cref="DancerRig.Pose"/>), one array for every rig.</summary>
    public Span<System.Numerics.Matrix4x4> BoneScratch => m_boneWorld;

    internal int Frame => m_frame;

    /// <summary>Room for <paramref name="parts"/> matrices in this frame's pool; where they start.</summary>
    internal int ClaimParts(int parts)
    {
        var at = m_partPoolUsed;
        if (at + parts > m_partPool.Length) Array.Resize(ref m_partPool, Math.Max(at + parts, m_partPool.Length * 2));
        m_partPoolUsed = at + parts;
        return at;
    }

    internal Span<System.Numerics.Matrix4x4> PartsAt(int at, int parts) => m_partPool.AsSpan(at, parts);

    /// <summary>Rigs made or remade so far.</summary>
    public int Builds { get; private set; }

    public void BeginFrame()
    {
        m_frame++;
        m_partPoolUsed = 0;
        if (m_frame % 30 != 0) return;
        var all = m_frame % 600 == 0;
        m_stale.Clear();
        foreach (var (link, rig) in m_rigs)
            if (link.IsGone || (all && m_frame - rig.LastUsed > 600)) m_stale.Add(link);
        foreach (var l in m_stale)
        {
            if (m_rigs.Remove(l, out var rig) && m_spare.Count < MaxSpare) m_spare.Push(rig);
        }
    }

    /// <summary>The rig of a dancer (made on first sight, and again when its parts changed); null when it has no body parts.</summary>
    public DancerRig? RigFor(DancerBodyLink link)
    {
        var known = m_rigs.TryGetValue(link, out var rig);
        if (known && rig!.IsCurrent)
        {
            rig.LastUsed = m_frame;
            return rig;
        }
        Builds++;
        // New, or its parts or what it holds changed: take them again (into the same rig when there is one).
        if (rig is null)
        {
            if (m_spare.TryPop(out rig)) rig.Reuse(link);
            else rig = new DancerRig(link, this);
        }
        if (!Build(link, rig))
        {
            m_rigs.Remove(link);
            return null;
        }
        rig.LastUsed = m_frame;
        if (!known) m_rigs[link] = rig;
        return rig;
    }

    private bool Build(DancerBodyLink link, DancerRig rig)
    {
        m_scratch.Clear();
        m_held.Clear();
        m_holders.Clear();
        Array.Clear(m_boneScratch);
        CollectParts(link.Transform, m_scratch, m_held, m_holders, m_boneScratch);
        if (m_scratch.Count == 0 || m_boneScratch[0] is null) return false;
        var models = ModelsFor(m_scratch);
        rig.Set(m_scratch, models, m_held, m_holders, m_boneScratch, PlacesFor(models[0].Id, m_scratch));
        return true;
    }

    /// <summary>
    /// The parts' places under their bones: the ones the first rig of the model had when these parts sit the same
    /// (as every dancer made from one template's parts does), else a new array (kept for the model if it has none).
    /// </summary>
    private (int, System.Numerics.Matrix4x4)[] PlacesFor(int model, List<MeshRenderer> parts)
    {
        if (m_placeScratch.Length < parts.Count) m_placeScratch = new (int, System.Numerics.Matrix4x4)[parts.Count];
        var places = m_placeScratch.AsSpan(0, parts.Count);
        for (var i = 0; i < parts.Count; i++) places[i] = DancerPoser.UnderBone(parts[i].Transform);
        if (m_sharedPlaces.TryGetValue(model, out var shared) && places.SequenceEqual(shared)) return shared;
        var own = places.ToArray();
        m_sharedPlaces.TryAdd(model, own);
        return own;
    }

    private static void CollectParts(Transform t, List<MeshRenderer> parts, List<MeshRenderer> held, List<Transform> holders, Transform?[] bones)
    {
        var children = t.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            var go = child.GameObject;
            var part = go.Name.StartsWith(DancerBodyLink.PartPrefix, StringComparison.Ordinal);
            if (go.Name is LeftHolder or RightHolder) holders.Add(child);
            if (go.Name.StartsWith(DancerBones.Prefix, StringComparison.Ordinal))
                for (var b = 0; b < bones.Length; b++)
                    if (bones[b] is null && DancerBones.Names[b] == go.Name) bones[b] = child;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is MeshRenderer { Mesh: not null } r and not SkinnedMeshRenderer)
                    (part ? parts : held).Add(r);
            CollectParts(child, parts, held, holders, bones);
        }
    }

    private const string LeftHolder = DancerBones.Prefix + "LeftHandThumb3";
    private const string RightHolder = DancerBones.Prefix + "RightHandThumb3";

    /// <summary>The models of every level for dancers made of these parts (shared by all dancers with the same part meshes).</summary>
    private DancerModel[] ModelsFor(List<MeshRenderer> parts)
    {
        foreach (var (ids, known) in m_known)
        {
            if (ids.Length != parts.Count) continue;
            var same = true;
            for (var i = 0; i < ids.Length && same; i++) same = ids[i] == parts[i].Mesh!.Id;
            if (same) return known;
        }
        var models = new DancerModel[DancerMeshes.Levels];
        for (var level = 0; level < models.Length; level++)
        {
            var meshes = new EMesh?[parts.Count];
            for (var i = 0; i < parts.Count; i++)
            {
                // The parts left out far away (neck and hands, a few pixels at the middle level) take the next
                // level's mesh one level early.
                var small = DancerMeshes.DroppedFarAway(parts[i].GameObject.Name);
                meshes[i] = small && level == DancerMeshes.Levels - 1 ? null
                    : DancerMeshes.AtLevel(parts[i].Mesh!, small && level > 0 ? level + 1 : level);
            }
            models[level] = new DancerModel(++m_nextModelId, meshes, m_compact);
        }
        m_known.Add((parts.Select(p => p.Mesh!.Id).ToArray(), models));
        return models;
    }
}
