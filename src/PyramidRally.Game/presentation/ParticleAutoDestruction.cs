using PyramidRally.Engine;

namespace PyramidRally.Game.Presentation;

/// <summary>Removes a one-shot effect once every particle system on it has finished.</summary>
public sealed class ParticleAutoDestruction : Behaviour
{
    /// <summary>The particle systems on this object and its active descendants, gathered when the component starts.</summary>
    public ParticleSystem[] particleSystems = Array.Empty<ParticleSystem>();

    /// <summary>Takes the finished effect instead of destroying it (an effect kept for reuse); called once per run.</summary>
    internal Action<GameObject>? m_whenDone;
    private bool m_done;

    protected override void Start()
    {
        m_done = false;
        // An effect started again keeps the systems it gathered the first time.
        if (particleSystems.Length == 0) particleSystems = GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: false).ToArray();
    }

    protected override void Update()
    {
        if (m_done) return;
        foreach (var ps in particleSystems)
            if (ps.IsAlive() && !ps.IsStopped) return;
        if (m_whenDone is null)
        {
            Destroy(GameObject);
            return;
        }
        m_done = true;
        m_whenDone(GameObject);
    }
}
