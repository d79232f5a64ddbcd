using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;
using PyramidRally.Game.Presentation;

namespace PyramidRally.Game;

/// <summary>
/// The small fireworks of the player's pick-ups, one set per engine: a firework that has burnt out is retired where
/// it would have been destroyed, and the next pick-up's firework is that same object, rewound and started again as
/// a new one starts. Fireworks only show; nothing here touches the match's random source.
/// </summary>
public sealed class FireworkPool
{
    /// <summary>Burnt-out fireworks kept at most; past that one is destroyed.</summary>
    public const int Capacity = 16;

    private readonly Stack<GameObject> m_free = new(Capacity);
    private readonly Action<GameObject> m_onRetired;
    private readonly Action<GameObject> m_onBurntOut;

    public FireworkPool()
    {
        m_onRetired = Keep;
        m_onBurntOut = go => go.Engine.ScheduleRetire(go, 0f, m_onRetired);
    }

    /// <summary>The fireworks of <paramref name="engine"/>'s world.</summary>
    public static FireworkPool For(PyramidRally.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.State<FireworkPool>();
    }

    /// <summary>Fireworks waiting to be set off again.</summary>
    public int Count => m_free.Count;

    /// <summary>A firework at <paramref name="position"/> (a kept one when there is one); null without its template.</summary>
    public GameObject? SetOff(Vector3 position)
    {
        GameObject fx;
        if (m_free.TryPop(out var kept))
        {
            // Started again next frame, as a new one is.
            kept.Engine.Revive(kept, null, startAgain: true);
            fx = kept;
        }
        else
        {
            var template = Resources.Load<Template>(EffectContent.MiniFireworkPath);
            if (template is null) return null;
            fx = EngineObject.Instantiate(template);
            if (fx.GetComponent<ParticleAutoDestruction>() is { } done) done.m_whenDone = m_onBurntOut;
        }
        fx.Transform.Position = position;
        return fx;
    }

    private void Keep(GameObject go)
    {
        if (m_free.Count >= Capacity)
        {
            EngineObject.DestroyImmediate(go);
            return;
        }
        var t = go.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        // The systems it burnt out with (gathered when it first started).
        if (go.GetComponent<ParticleAutoDestruction>() is { } done)
            foreach (var ps in done.particleSystems) ps.Rewind();
        m_free.Push(go);
    }
}
