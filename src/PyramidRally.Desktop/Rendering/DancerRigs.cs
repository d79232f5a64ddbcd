using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;
using EMesh = PyramidRally.Engine.Mesh;

namespace PyramidRally.Desktop.Rendering;

/// <summary>A dancer's body parts as the renderer draws them: the part renderers in a fixed order and a model per level.</summary>
public sealed class DancerRig
{
    private readonly Transform[] m_holders;
    private readonly int m_holderChildren;

    internal DancerRig(DancerBodyLink link, MeshRenderer[] parts, DancerModel[] models, int shadowPart, MeshRenderer[] held, Transform[] holders)
    {
        Link = link;
        Parts = parts;
        Models = models;
        ShadowPart = shadowPart;
        Held = held;
        m_holders = holders;
        foreach (var h in holders) m_holderChildren += h.ChildCount;
        var hash = new HashCode();
        foreach (var r in held)
        {
            hash.Add(r.Mesh!.Id);
            hash.Add(r.Transform.Parent?.GameObject.Name);
            var m = r.Materials is { Length: > 0 } ms ? ms[0] : null;
            hash.Add(m?.MainTexture?.Id ?? 0);
            hash.Add(m?.Color ?? Color.White);
        }
        HeldHash = hash.ToHashCode();
    }

    /// <summary>What the dancer holds (pompoms): the renderers under it that are not body parts, as they were when the rig was made.</summary>
    public MeshRenderer[] Held { get; }

    /// <summary>Tells apart dancers of one look holding different things (part of the cut-out pictures' key).</summary>
    public int HeldHash { get; }

    public DancerBodyLink Link { get; }
    /// <summary>The body part renderers; part i of every model is drawn with Parts[i]'s world matrix.</summary>
    public MeshRenderer[] Parts { get; }
    /// <summary>The merged model for each mesh level (full, middle, low).</summary>
    public DancerModel[] Models { get; }
    /// <summary>The part whose footprint makes the dancer's ground shadow (-1: none).</summary>
    public int ShadowPart { get; }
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
    private readonly List<DancerBodyLink> m_stale = new();
    private int m_nextModelId;
    private int m_frame;

    /// <summary>Different sets of part meshes seen (each has a model per level).</summary>
    public int LookCount => m_known.Count;

    public void BeginFrame()
    {
        m_frame++;
        if (m_frame % 600 != 0) return;
        m_stale.Clear();
        foreach (var (link, rig) in m_rigs)
            if (link.IsGone || m_frame - rig.LastUsed > 600) m_stale.Add(link);
        foreach (var l in m_stale) m_rigs.Remove(l);
    }

    /// <summary>The rig of a dancer (made on first sight, and again when its parts changed); null when it has no body parts.</summary>
    public DancerRig? RigFor(DancerBodyLink link)
    {
        if (m_rigs.TryGetValue(link, out var rig) && rig.IsCurrent)
        {
            rig.LastUsed = m_frame;
            return rig;
        }
        rig = Build(link);
        if (rig is null)
        {
            m_rigs.Remove(link);
            return null;
        }
        rig.LastUsed = m_frame;
        m_rigs[link] = rig;
        return rig;
    }

    private DancerRig? Build(DancerBodyLink link)
    {
        m_scratch.Clear();
        m_held.Clear();
        m_holders.Clear();
        CollectParts(link.Transform, m_scratch, m_held, m_holders);
        if (m_scratch.Count == 0) return null;
        var models = ModelsFor(m_scratch);
        var shadow = -1;
        for (var i = 0; i < m_scratch.Count && shadow < 0; i++)
            if (m_scratch[i].CastsShadow) shadow = i;
        return new DancerRig(link, m_scratch.ToArray(), models, shadow, m_held.ToArray(), m_holders.ToArray());
    }

    private static void CollectParts(Transform t, List<MeshRenderer> parts, List<MeshRenderer> held, List<Transform> holders)
    {
        var children = t.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            var go = child.GameObject;
            var part = go.Name.StartsWith(DancerBodyLink.PartPrefix, StringComparison.Ordinal);
            if (go.Name is LeftHolder or RightHolder) holders.Add(child);
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is MeshRenderer { Mesh: not null } r and not SkinnedMeshRenderer)
                    (part ? parts : held).Add(r);
            CollectParts(child, parts, held, holders);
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
                meshes[i] = level == DancerMeshes.Levels - 1 && DancerMeshes.DroppedFarAway(parts[i].GameObject.Name)
                    ? null
                    : DancerMeshes.AtLevel(parts[i].Mesh!, level);
            models[level] = new DancerModel(++m_nextModelId, meshes);
        }
        m_known.Add((parts.Select(p => p.Mesh!.Id).ToArray(), models));
        return models;
    }
}
