using System.Runtime.CompilerServices;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests;

/// <summary>
/// A long run keeps one scene in memory: once the hub is back after a match, nothing of the match's scene may stay
/// reachable (the managers, the bots, the physics' scratch lists, the rewarded-video callbacks the ad service keeps).
/// </summary>
public class SceneReleaseTests
{
    private sealed record Held(WeakReference Manager, WeakReference Dancer, WeakReference Camera);

    // Not inlined, so that no strong reference to the match's objects is left on this method's stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Held? TakeHold()
    {
        var gm = GameManager.m_inst;
        var player = gm?.m_groupManager?.m_playerGroup;
        if (gm is null || player is null || player.m_listGroupDancer.Count == 0) return null;
        var camera = GameObject.Find("Main Camera");
        return new Held(new WeakReference(gm), new WeakReference(player.m_listGroupDancer[^1]), new WeakReference(camera));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Held PlayUntilTheHubIsBack(GameSession session, int seed)
    {
        Held? held = null;
        var autopilot = session.Autopilot!;
        for (var i = 0; i < 60 * 240 && autopilot.MatchesPlayed == 0; i++)
        {
            session.Tick(1f / 60);
            session.Engine.MakeCurrent();
            // Late in the match, when the groups are big and the bot may have watched videos.
            if (held is null && GameManager.m_inst is { m_bStart: true } && session.Engine.Clock.TimeExact > 60) held = TakeHold();
        }
        Assert.True(autopilot.MatchesPlayed == 1, $"seed {seed}: the hub came back after the match");
        return held ?? throw new InvalidOperationException($"seed {seed}: no match objects were seen");
    }

    private static void CollectEverything()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    [Fact]
    public void Back_on_the_hub_nothing_of_the_match_scene_stays_in_memory()
    {
        const int seed = 7;
        using var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = 3 }, null, null, new MemoryKeyValueStore());
        var held = PlayUntilTheHubIsBack(session, seed);
        CollectEverything();
        Assert.False(held.Manager.IsAlive, $"seed {seed}: the match's game manager is still reachable");
        Assert.False(held.Dancer.IsAlive, $"seed {seed}: a dancer of the match is still reachable");
        Assert.False(held.Camera.IsAlive, $"seed {seed}: the match's camera is still reachable");
        // The hub goes on as before: the next match starts.
        for (var i = 0; i < 60 * 30 && GameManager.m_inst is not { m_bStart: true }; i++)
        {
            session.Tick(1f / 60);
            session.Engine.MakeCurrent();
        }
        Assert.True(GameManager.m_inst is { m_bStart: true }, "the next match started");
    }
}
