using PyramidRally.Engine;
using PyramidRally.Engine.Animation;
using PyramidRally.Game.Content.Dancer;

namespace PyramidRally.Game;

/// <summary>
/// Dancers kept for the arena's top-up, one reserve per engine that outlives the scene: a dancer of a collapsed
/// group that has run off is retired here instead of destroyed, made as new, and handed out as the next free
/// dancer; when a match's scene goes, its dancers come back here too, so every match after the first one starts
/// with a full reserve and builds no dancer for its growth. Retiring and reviving keep the world's order as
/// destroying and building would (see <see cref="Engine.ScheduleRetire"/>), and nothing here draws from a random
/// source, so a seeded match plays the same.
/// </summary>
public sealed class DancerPool
{
    /// <summary>
    /// Dancers kept at most, and what the reserve is filled to when a match starts: more than a match's growth takes
    /// (a bot match took 192 at most), so a match builds none. Past that a retired dancer is destroyed.
    /// </summary>
    public const int Capacity = 256;

    private readonly Stack<GameObject> m_free = new(Capacity);
    private readonly Action<GameObject> m_onRetired;
    private Material? m_builtMaterial;

    public DancerPool() => m_onRetired = Keep;

    /// <summary>The reserve of <paramref name="engine"/>'s world.</summary>
    public static DancerPool For(PyramidRally.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.State<DancerPool>();
    }

    /// <summary>Dancers waiting to be handed out.</summary>
    public int Count => m_free.Count;

    /// <summary>Dancers built for the reserve so far (the first match's, and any to make up for ones destroyed).</summary>
    public int Built { get; private set; }

    /// <summary>Times a dancer was asked for and none was waiting (the caller then builds one).</summary>
    public int Shortfalls { get; private set; }

    /// <summary>Retires the dancer where <c>Destroy(dancer, delay)</c> would have destroyed it.</summary>
    public void RetireLater(GameObject dancer, float delay) => dancer.Engine.ScheduleRetire(dancer, delay, m_onRetired);

    /// <summary>
    /// Takes a dancer out of the world at once and keeps it; false (and left as it is) when the reserve is full or
    /// the dancer is out of the world already.
    /// </summary>
    public bool KeepNow(GameObject dancer)
    {
        ArgumentNullException.ThrowIfNull(dancer);
        // A dancer still gliding into its group is both a free dancer and a member: it is kept once.
        if (m_free.Count >= Capacity || !dancer.Engine.RetireNow(dancer)) return false;
        Keep(dancer);
        return true;
    }

    /// <summary>
    /// Builds dancers into the reserve until it holds <paramref name="count"/> (at most <see cref="Capacity"/>): when
    /// a match starts, so that the groups' growth over the match takes kept dancers instead of building new ones
    /// frame by frame. Only the engine's first match builds them all.
    /// </summary>
    public void Reserve(int count)
    {
        var target = Math.Min(count, Capacity);
        if (m_free.Count >= target) return;
        var template = Resources.Load<Template>(DancerContent.DancerPath)!;
        while (m_free.Count < target)
        {
            var go = EngineObject.Instantiate(template);
            // The dancers' table of poses too, with the first of them.
            if (Built == 0) go.GetComponent<Animator>()?.PrepareSamples();
            go.Engine.RetireNow(go);
            Keep(go);
            Built++;
        }
    }

    /// <summary>The dancer retired last, made as new and placed under <paramref name="parent"/>; null when none waits.</summary>
    public GameObject? Take(Transform? parent)
    {
        if (!m_free.TryPop(out var go))
        {
            Shortfalls++;
            return null;
        }
        go.Engine.Revive(go, parent);
        return go;
    }

    private void Keep(GameObject go)
    {
        if (m_free.Count >= Capacity)
        {
            EngineObject.DestroyImmediate(go);
            return;
        }
        m_builtMaterial ??= DancerTemplate.BodyMaterial(Resources.Load<Texture2D>(DancerOutfits.Folder + "Npc"));
        // Its pompoms go to the hands that want one next, its glow to the next strong dancer; whatever else was
        // added to it goes.
        PompomPool.For(go.Engine).KeepAllHeldBy(go.Transform);
        if (go.Transform.Find("CoreRay") is { } glow) EffectPool.For(go.Engine).KeepNow(glow.GameObject);
        DancerTemplate.ResetForReuse(go, m_builtMaterial);
        m_free.Push(go);
    }
}
