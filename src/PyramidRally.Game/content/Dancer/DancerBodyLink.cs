using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// Keeps every body part of a dancer drawing with the one material of its body renderer "Velmora", so that
/// dressing that material dresses the whole body. A copied dancer gets fresh materials; this re-shares them.
/// </summary>
public sealed class DancerBodyLink : Behaviour
{
    /// <summary>Names of the objects that carry body parts start with this.</summary>
    public const string PartPrefix = "Geo_";

    protected override bool WantsUpdate => false;

    protected override void Awake() => Relink();

    public void Relink()
    {
        var body = Transform.Find("Velmora")?.GameObject.GetComponent<SkinnedMeshRenderer>()?.Material;
        if (body is null) return;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r is not SkinnedMeshRenderer && r.GameObject.Name.StartsWith(PartPrefix, StringComparison.Ordinal))
                r.Material = body;
    }
}
