using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;

namespace PyramidRally.Game;

/// <summary>
/// The pompoms the groups' dancers hold, kept per engine: a pompom taken out of a hand (the pyramid changed, the
/// dancer ran off or went to the reserve) is retired where it would have been destroyed, made as its template
/// builds it, and put into the next hand that wants one of its kind. Nothing here draws from a random source.
/// </summary>
public sealed class PompomPool
{
    /// <summary>Pompoms kept at most of each kind; past that one is destroyed.</summary>
    public const int CapacityPerKind = 128;

    /// <summary>
    /// Plain balls kept from one scene to the next (the computer groups always hold more than this at a match's end);
    /// the player's styles are not kept across, since the next match may dress the player in another.
    /// </summary>
    public const int BallsAcrossScenes = 32;

    private readonly KeptByKind m_kept = new(PompomContent.Kinds, CapacityPerKind);
    private readonly Action<GameObject> m_onRetired;

    public PompomPool() => m_onRetired = Keep;

    /// <summary>The pompoms of <paramref name="engine"/>'s world.</summary>
    public static PompomPool For(PyramidRally.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.State<PompomPool>();
    }

    /// <summary>Pompoms waiting, of every kind.</summary>
    public int Count => m_kept.Count;

    /// <summary>
    /// A pompom of <paramref name="kind"/> hung at the end of <paramref name="holder"/>'s children: a kept one made as
    /// new, else one built by its template; null when there is no such kind.
    /// </summary>
    public GameObject? Take(int kind, Transform holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (PompomContent.PathOf(kind) is not { } path) return null;
        if (m_kept.Revive(kind, holder) is { } kept) return kept;
        var template = Resources.Load<Template>(path);
        return template is null ? null : EngineObject.Instantiate(template, holder);
    }

    /// <summary>
    /// When a new scene starts: what is kept beyond a steady number goes, so that the session's heap does not creep up
    /// with every larger match or every style the player wore once.
    /// </summary>
    public void TrimForNewScene()
    {
        for (var kind = 0; kind < m_kept.Kinds; kind++) m_kept.TrimTo(kind, kind == 0 ? BallsAcrossScenes : 0);
    }

    /// <summary>Takes a pompom out of its hand where <c>Destroy(pompom)</c> would, and keeps it.</summary>
    public void RetireLater(GameObject pompom) => pompom.Engine.ScheduleRetire(pompom, 0f, m_onRetired);

    /// <summary>Takes a pompom out of its hand now and keeps it; false when it is no pompom or out of the world already.</summary>
    public bool KeepNow(GameObject pompom)
    {
        ArgumentNullException.ThrowIfNull(pompom);
        if (PompomContent.KindOf(pompom) < 0 || !pompom.Engine.RetireNow(pompom)) return false;
        Keep(pompom);
        return true;
    }

    /// <summary>Takes every pompom out of a dancer's hands now (a dancer going to the reserve hands them in).</summary>
    public void KeepAllHeldBy(Transform dancer)
    {
        ArgumentNullException.ThrowIfNull(dancer);
        KeepHeld(dancer.Find(Dancer.LeftHolderPath));
        KeepHeld(dancer.Find(Dancer.RightHolderPath));
    }

    private void KeepHeld(Transform? holder)
    {
        if (holder is null) return;
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            var child = holder.GetChild(i).GameObject;
            if (child.Name == "Ball") KeepNow(child);
        }
    }

    private void Keep(GameObject go)
    {
        var kind = PompomContent.KindOf(go);
        if (!m_kept.HasRoom(kind))
        {
            EngineObject.DestroyImmediate(go);
            return;
        }
        ResetForReuse(go, kind);
        m_kept.Push(go, kind);
    }

    /// <summary>As its template builds it: its built name, untagged, upright, unscaled, drawn in white.</summary>
    internal static void ResetForReuse(GameObject go, int kind)
    {
        go.Name = PompomContent.NameOf(kind);
        go.Tag = "Untagged";
        go.Layer = 0;
        go.SetActive(true);
        var t = go.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        if (go.GetComponent<MeshRenderer>() is { } r)
        {
            r.Enabled = true;
            r.Material?.SetColor("_Color", Color.White);
        }
    }
}
