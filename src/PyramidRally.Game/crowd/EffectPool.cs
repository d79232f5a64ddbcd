using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;
using PyramidRally.Game.Presentation;

namespace PyramidRally.Game;

/// <summary>
/// The crowd's effects, kept per engine: the small firework of a player's pick-up and the glow of a strong dancer.
/// One that has burnt out or been switched off is retired where it would have been destroyed, rewound, and is the
/// next one of its kind, started again as a new one starts. Effects only show; nothing here touches the match's
/// random source.
/// </summary>
public sealed class EffectPool
{
    /// <summary>Effects kept at most of each kind; past that one is destroyed.</summary>
    public const int CapacityPerKind = 128;

    // The kinds kept, by the name their objects carry, and their templates.
    private static readonly string[] s_names = { "MiniFirework", "CoreRay" };
    private static readonly string[] s_paths = { EffectContent.MiniFireworkPath, EffectContent.CoreRayPath };

    private readonly KeptByKind m_kept = new(2, CapacityPerKind);
    // Kept from one scene to the next, of each kind: a couple of fireworks, a group's worth of glows.
    private static readonly int[] s_acrossScenes = { 2, 16 };
    private readonly Action<GameObject> m_onRetired;
    private readonly Action<GameObject> m_onBurntOut;

    public EffectPool()
    {
        m_onRetired = Keep;
        m_onBurntOut = RetireLater;
    }

    /// <summary>The effects of <paramref name="engine"/>'s world.</summary>
    public static EffectPool For(PyramidRally.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.State<EffectPool>();
    }

    /// <summary>Effects waiting to be used again, of every kind.</summary>
    public int Count => m_kept.Count;

    /// <summary>A firework at <paramref name="position"/> (a kept one when there is one); null without its template.</summary>
    public GameObject? SetOff(Vector3 position)
    {
        var fx = Take(0, null);
        if (fx is null) return null;
        fx.Transform.Position = position;
        return fx;
    }

    /// <summary>A strong dancer's glow hung at the end of <paramref name="dancer"/>'s children; null without its template.</summary>
    public GameObject? Glow(Transform dancer)
    {
        ArgumentNullException.ThrowIfNull(dancer);
        return Take(1, dancer);
    }

    /// <summary>When a new scene starts: what is kept beyond a steady number goes (see <see cref="PompomPool.TrimForNewScene"/>).</summary>
    public void TrimForNewScene()
    {
        for (var kind = 0; kind < m_kept.Kinds; kind++) m_kept.TrimTo(kind, s_acrossScenes[kind]);
    }

    /// <summary>Takes an effect out where <c>Destroy(effect)</c> would (at the end of the frame), and keeps it.</summary>
    public void RetireLater(GameObject effect) => effect.Engine.ScheduleRetire(effect, 0f, m_onRetired);

    /// <summary>Takes an effect out now and keeps it; false when it is none of the kept kinds or out of the world already.</summary>
    public bool KeepNow(GameObject effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (KindOf(effect) < 0 || !effect.Engine.RetireNow(effect)) return false;
        Keep(effect);
        return true;
    }

    private GameObject? Take(int kind, Transform? parent)
    {
        // A kept one is started again next frame, as a new one is.
        if (m_kept.Revive(kind, parent, startAgain: true) is { } kept) return kept;
        var template = Resources.Load<Template>(s_paths[kind]);
        if (template is null) return null;
        var fx = EngineObject.Instantiate(template, parent);
        if (fx.GetComponent<ParticleAutoDestruction>() is { } done) done.m_whenDone = m_onBurntOut;
        return fx;
    }

    private static int KindOf(GameObject go) => Array.IndexOf(s_names, go.Name);

    private void Keep(GameObject go)
    {
        var kind = KindOf(go);
        if (!m_kept.HasRoom(kind))
        {
            EngineObject.DestroyImmediate(go);
            return;
        }
        var t = go.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        Rewind(t);
        m_kept.Push(go, kind);
    }

    // Every particle system and pulse of the tree back to how a new one is.
    private static void Rewind(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            switch (components[i])
            {
                case ParticleSystem ps: ps.Rewind(); break;
                case GlowPulse pulse: pulse.Rewind(); break;
            }
        for (var i = 0; i < t.ChildCount; i++) Rewind(t.GetChild(i));
    }
}
