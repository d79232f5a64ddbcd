using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;
using EMesh = PyramidRally.Engine.Mesh;

namespace PyramidRally.Desktop.Rendering;

/// <summary>A dancer's body parts as the renderer draws them: the part renderers in a fixed order and a model per level.</summary>
public sealed class DancerRig
{
    internal DancerRig(DancerBodyLink link, MeshRenderer[] parts, DancerModel[] models, int shadowPart)
    {
        Link = link;
        Parts = parts;
        Models = models;
        ShadowPart = shadowPart;
    }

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
            return true;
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
    private readonly Dictionary<string, DancerModel> m_models = new(StringComparer.Ordinal);
    private readonly List<DancerBodyLink> m_stale = new();
    private int m_nextModelId;
    private int m_frame;

    public int ModelCount => m_models.Count;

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
        var parts = new List<MeshRenderer>();
        foreach (var r in link.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r is not SkinnedMeshRenderer && r.Mesh is not null && r.GameObject.Name.StartsWith(DancerBodyLink.PartPrefix, StringComparison.Ordinal))
                parts.Add(r);
        if (parts.Count == 0) return null;
        var models = new DancerModel[DancerMeshes.Levels];
        for (var level = 0; level < models.Length; level++)
        {
            var meshes = new EMesh?[parts.Count];
            for (var i = 0; i < parts.Count; i++)
                meshes[i] = level == DancerMeshes.Levels - 1 && DancerMeshes.DroppedFarAway(parts[i].GameObject.Name)
                    ? null
                    : DancerMeshes.AtLevel(parts[i].Mesh!, level);
            models[level] = ModelFor(meshes);
        }
        var shadow = parts.FindIndex(p => p.CastsShadow);
        return new DancerRig(link, parts.ToArray(), models, shadow);
    }

    private DancerModel ModelFor(EMesh?[] meshes)
    {
        var key = string.Join(",", meshes.Select(m => m?.Id ?? 0));
        if (!m_models.TryGetValue(key, out var model))
            m_models[key] = model = new DancerModel(++m_nextModelId, meshes);
        return model;
    }
}
