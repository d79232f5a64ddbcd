using PyramidRally.Engine;

namespace PyramidRally.Game.Presentation;

/// <summary>Removes a one-shot effect once every particle system on it has finished.</summary>
public sealed class ParticleAutoDestruction : Behaviour
{
    /// <summary>The particle systems on this object and its active descendants, gathered when the component starts.</summary>
    public ParticleSystem[] particleSystems = Array.Empty<ParticleSystem>();

    protected override void Start()
    {
        particleSystems = GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: false).ToArray();
    }

    protected override void Update()
    {
        foreach (var ps in particleSystems)
            if (ps.IsAlive() && !ps.IsStopped) return;
        Destroy(GameObject);
    }
}
