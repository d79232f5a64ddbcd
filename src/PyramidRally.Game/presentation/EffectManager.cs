using PyramidRally.Engine;
using PyramidRally.Engine.Audio;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Game;

/// <summary>The player's two timed power-ups and the camera shake.</summary>
public sealed class EffectManager : Behaviour
{
    public static EffectManager? g_inst { get => GameGlobals.Current.EffectManager; set => GameGlobals.Current.EffectManager = value; }
    private AudioSource? m_adStrong;

    protected override bool WantsUpdate => false;

    public static EffectManager? GetInst()
    {
        if (!g_inst.IsAlive()) g_inst = GameObject.FindWithTag("EffectManager")?.GetComponent<EffectManager>();
        return g_inst;
    }

    // The instance of a scene that is gone would keep that whole scene in memory until the next look-up.
    protected override void OnDestroy()
    {
        var globals = Engine.State<GameGlobals>();
        if (globals.EffectManager == this) globals.EffectManager = null;
    }

    private static PlayerGroup? Player => GameManager.GetInst().m_groupManager?.m_playerGroup;

    public void PlayShake()
    {
        // Reduced motion: a collapse is heard and seen in the crowd, the view keeps still.
        if (AccessSettings.For(Engine).ReducedMotion) return;
        var cam = Camera.Main;
        // The view shakes, not the camera: its turn steers the player, and a shake only shows.
        cam?.TweenShakeView(0.5f, 1f, 10, 90f, true);
    }

    public void PlaySpeedup()
    {
        var p = Player;
        if (p is null) return;
        p.Speedup();
        foreach (var d in p.m_listGroupDancer) d.SetSpeed(2);
    }

    public void StopSpeedup()
    {
        var p = Player;
        if (p is null) return;
        p.ResumeSpeed();
        foreach (var d in p.m_listGroupDancer) d.SetSpeed(1);
    }

    public void PlayStrong()
    {
        m_adStrong = Utils.PlaySound("strong", true, 1);
        var p = Player;
        if (p is null) return;
        p.m_bStrong = true;
        foreach (var d in p.m_listGroupDancer) d.BeStrong();
    }

    public void StopStrong()
    {
        if (m_adStrong.IsAlive()) m_adStrong.Stop();
        var p = Player;
        if (p is null) return;
        p.m_bStrong = false;
        foreach (var d in p.m_listGroupDancer) d.StopStrong();
    }
}
