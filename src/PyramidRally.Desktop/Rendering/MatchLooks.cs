using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Animation;
using PyramidRally.Game;
using PyramidRally.Game.Content.Dancer;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// The looks a match's dancers have anywhere in the arena, in view or not: what each wears and holds and the state
/// it is in. A few dancers are looked at each frame, in turn, from the groups built with the match and the free
/// dancers; a look without pictures is expected, and its pictures are made after those of the looks seen waiting.
/// So they are mostly made in the match's first seconds, while the player's group is small and few dancers are in
/// view, and the crowded moments later find them made instead of drawing far dancers as meshes and picturing them
/// then. Also the pitch the camera comes to rest at behind the player's group, so the pictures can be taken while it
/// still turns down from the hub's view.
/// </summary>
internal sealed class MatchLooks
{
    /// <summary>Dancers looked at a frame.</summary>
    public const int DancersPerFrame = 8;

    /// <summary>Expected looks handed to the pictures a frame (the first of them begun, the rest in line).</summary>
    private const int Handed = 4;

    // Looks found and not pictured yet, in the order found, each with a dancer that had it.
    private readonly List<(DancerBodyLink link, CutOutKey key)> m_found = new();
    private readonly HashSet<CutOutKey> m_known = new();
    private readonly List<CutOutBatch> m_expected = new();
    private CameraManager? m_camera;
    private GameManager? m_match;
    private int m_next;

    /// <summary>This frame's expected looks without pictures, in the order they were found.</summary>
    public IReadOnlyList<CutOutBatch> Expected => m_expected;

    /// <summary>The pitch, in degrees down, the camera comes to rest at behind the player's group (NaN when no match runs).</summary>
    public float AimDeg { get; private set; } = float.NaN;

    /// <summary>Looks found before they were seen far away (in view or not), since the renderer was made.</summary>
    public int Found { get; private set; }

    /// <summary>
    /// Works out the camera's resting pitch for the match that runs in the current engine and, with
    /// <paramref name="findLooks"/>, looks at this frame's share of its dancers.
    /// </summary>
    public void Survey(SceneCollector collector, bool findLooks = true)
    {
        m_expected.Clear();
        AimDeg = float.NaN;
        if (GameManager.m_inst is not { IsGone: false, m_bStart: true } gm || gm.m_groupManager is not { IsGone: false } groups)
        {
            if (m_match is not null) Forget();
            return;
        }
        if (!ReferenceEquals(gm, m_match))
        {
            Forget();
            m_match = gm;
        }
        AimDeg = Aim(groups);
        if (!findLooks) return;
        var cutOuts = collector.CutOuts;
        for (var i = 0; i < DancersPerFrame; i++)
            if (!TryDancerAt(groups, m_next++, out var link)) m_next = 0;
            else if (link is not null && Look(collector, link) is { } look && !m_known.Contains(look.key) && !cutOuts.HasPicturesOf(look.key))
            {
                m_known.Add(look.key);
                m_found.Add((link, look.key));
                Found++;
            }
        for (var i = 0; i < m_found.Count && m_expected.Count < Handed; i++)
        {
            var (link, key) = m_found[i];
            // Gone, or no longer dressed so (its rig may since be another dancer's): left for another dancer to find.
            if (cutOuts.HasPicturesOf(key) || Look(collector, link) is not { } now || now.key with { State = key.State } != key
                || cutOuts.Expect(now.rig, now.texture, key.Tint, key.State!) is not { } batch)
            {
                m_found.RemoveAt(i--);
                m_known.Remove(key);
                continue;
            }
            m_expected.Add(batch);
        }
    }

    private void Forget()
    {
        m_found.Clear();
        m_known.Clear();
        m_camera = null;
        m_match = null;
        m_next = 0;
    }

    /// <summary>The look of a dancer as the cut-outs key it, with the rig and outfit that draw it; null when it is not drawn as a dancer.</summary>
    private static (CutOutKey key, DancerRig rig, PyramidRally.Engine.Texture2D? texture)? Look(SceneCollector collector, DancerBodyLink link)
    {
        if (link.IsGone || !link.GameObject.ActiveInHierarchy || collector.Rigs.RigFor(link) is not { } rig) return null;
        var material = rig.Parts[0].Materials is { Length: > 0 } ms ? ms[0] : null;
        if (material is null || material.IsTransparent || material.IsAdditive || !material.IsLit) return null;
        if (link.GameObject.GetComponent<Animator>()?.CurrentState is not { } state) return null;
        return (CutOuts.KeyOf(rig, material.MainTexture, material.Color, state), rig, material.MainTexture);
    }

    /// <summary>
    /// The dancer at <paramref name="index"/> counting the free dancers, then every computer group's (null when gone:
    /// it still takes its turn); false past the last. The player's own dancers are left out: the camera follows them,
    /// so they are not seen far away, and what they hold can cost a picture tens of milliseconds.
    /// </summary>
    private static bool TryDancerAt(GroupManager groups, int index, out DancerBodyLink? link)
    {
        link = null;
        var free = groups.m_listFreeDancer;
        if (index < free.Count)
        {
            link = LinkOf(free[index]);
            return true;
        }
        index -= free.Count;
        foreach (var enemy in groups.m_listEnemyGroup)
        {
            var dancers = enemy.m_listGroupDancer;
            if (index < dancers.Count)
            {
                link = LinkOf(dancers[index]);
                return true;
            }
            index -= dancers.Count;
        }
        return false;
    }

    private static DancerBodyLink? LinkOf(Component dancer) => dancer.IsGone ? null : dancer.GameObject.GetComponent<DancerBodyLink>();

    /// <summary>
    /// The camera follows the player's group at a fixed offset and looks at the top of its pyramid, 0.6 m a row
    /// above it: the pitch it comes to rest at.
    /// </summary>
    private float Aim(GroupManager groups)
    {
        if (m_camera is null || m_camera.IsGone)
            m_camera = GameObject.Find("Managers/CameraManager")?.GetComponent<CameraManager>();
        if (m_camera is null || groups.m_playerGroup is not { IsGone: false } player) return float.NaN;
        var offset = m_camera.Offset;
        var flat = new Vector2(offset.X, offset.Z).Length();
        if (flat < 1e-3f) return float.NaN;
        var rows = player.m_listStair?.Count ?? 0;
        return MathF.Atan2(-offset.Y - rows * 0.6f, flat) * 180f / MathF.PI;
    }
}
