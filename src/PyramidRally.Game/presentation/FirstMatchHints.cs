using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// A first match's three hints, each shown once at the moment it applies: how to move when the match starts and the
/// group stands still, how to gain dancers when a free one is near, and which groups to take on when a rival comes
/// close. Which ones were shown is stored under <see cref="Key"/>; the settings can clear it to see them again.
/// The hints only read the match; nothing of it changes because of them.
/// </summary>
public sealed class FirstMatchHints : Behaviour
{
    /// <summary>The stored key: a bit per hint already shown.</summary>
    public const string Key = "firstMatchHints";
    public const int All = 0b111;
    public const float MinSeconds = 2.5f;
    public const float MaxSeconds = 7f;
    /// <summary>How near a free dancer or a rival group must come for its hint, in metres.</summary>
    public const float FreeDancerReach = 10f;
    public const float RivalReach = 14f;

    public enum Hint { None = -1, Drag = 0, Join = 1, Rivals = 2 }

    private GameObject? m_panel;
    private Text? m_text;
    private Hint m_current = Hint.None;
    private float m_age;
    private int m_startSize;

    public Hint Current => m_current;

    public void Bind(GameObject panel, Text text)
    {
        m_panel = panel;
        m_text = text;
        panel.SetActive(false);
    }

    public static bool Seen(Hint hint) => (PlayerPrefs.GetInt(Key, 0) & (1 << (int)hint)) != 0;

    /// <summary>The settings' "show again": every hint shows again in the next match.</summary>
    public static void Reset() => PlayerPrefs.SetInt(Key, 0);

    // In the update, before the late updates: the label layout, which runs late, then sees the hint that is up.
    protected override void Update()
    {
        var gm = GameManager.m_inst.IsAlive() ? GameManager.m_inst : null;
        var player = gm?.m_groupManager?.m_playerGroup;
        if (gm is null || !gm.m_bStart || player is null || !player.IsAlive() || player.m_listGroupDancer.Count == 0)
        {
            if (m_current != Hint.None) Hide();
            return;
        }
        if (m_current != Hint.None)
        {
            m_age += Time.DeltaTime;
            if (m_age >= MaxSeconds || m_age >= MinSeconds && Done(m_current, player)) Hide();
            return;
        }
        var next = Due(gm, player);
        if (next != Hint.None) Show(next, player);
    }

    /// <summary>The first hint not yet shown whose moment has come, in their order.</summary>
    private static Hint Due(GameManager gm, PlayerGroup player)
    {
        var seen = PlayerPrefs.GetInt(Key, 0);
        if ((seen & All) == All) return Hint.None;
        bool Unseen(Hint h) => (seen & (1 << (int)h)) == 0;
        var moving = player.m_bMove || player.CanMove;
        if (Unseen(Hint.Drag))
        {
            if (!moving) return Hint.Drag;
            // Moving before the hint came: it is not needed, and the others may follow.
            PlayerPrefs.SetInt(Key, seen |= 1 << (int)Hint.Drag);
        }
        var at = player.Transform.Position;
        if (Unseen(Hint.Join) && gm.m_groupManager is { } groups)
            foreach (var free in groups.m_listFreeDancer)
                if (free.IsAlive() && !free.Found && Flat(free.Transform.Position - at) < FreeDancerReach) return Hint.Join;
        if (Unseen(Hint.Rivals) && gm.m_groupManager is { } all)
            foreach (var enemy in all.m_listEnemyGroup)
                if (enemy.IsAlive() && enemy.m_listGroupDancer.Count >= 2 && Flat(enemy.Transform.Position - at) < RivalReach) return Hint.Rivals;
        return Hint.None;
    }

    private bool Done(Hint hint, PlayerGroup player) => hint switch
    {
        Hint.Drag => player.m_bMove || player.CanMove,
        Hint.Join => player.m_listGroupDancer.Count > m_startSize,
        _ => false,
    };

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private void Show(Hint hint, PlayerGroup player)
    {
        PlayerPrefs.SetInt(Key, PlayerPrefs.GetInt(Key, 0) | (1 << (int)hint));
        m_current = hint;
        m_age = 0;
        m_startSize = player.m_listGroupDancer.Count;
        m_text?.Show(hint switch
        {
            Hint.Drag => TextId.HintDrag,
            Hint.Join => TextId.HintJoin,
            _ => TextId.HintRivals,
        });
        m_panel?.SetActive(true);
    }

    private void Hide()
    {
        m_current = Hint.None;
        m_panel?.SetActive(false);
    }
}
