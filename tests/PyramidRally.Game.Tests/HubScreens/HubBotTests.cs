/*
 * Runs a whole headless session of two bot matches with a fixed seed and clock, and judges it
 * afterwards by the store and the log. The loop plays the viewer: it ends each video the ad
 * service shows, then advances the session by one step.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game.Tests.HubScreens;

/// <summary>The bot between matches: a thrifty player who walks every hub screen.</summary>
public class HubBotTests
{
    [Fact]
    public void Two_bot_matches_with_videos_to_watch_walk_every_screen_and_write_every_key()
    {
        var store = new MemoryKeyValueStore();
        // Every video loads at once and is watched to the end.
        var ads = new ScriptedAdSdk { FillVideosAtOnce = true };
        var host = new HeadlessHost { FixedNow = HubKit.Today };
        using var session = new GameSession(new GameOptions { Seed = 1, Headless = true, Bot = true, Matches = 2 }, null, host, store, ads);
        ScriptedVideo? watched = null;
        // At most 60 x 400 steps of 1/60 second, or 400 seconds of game time, so a stuck bot fails
        // the assertion below instead of looping forever.
        for (var i = 0; i < 60 * 400 && !session.Finished; i++)
        {
            // Comparing references ends each video once, even if ShownVideo still returns it on
            // later steps.
            if (ads.ShownVideo is { } v && !ReferenceEquals(v, watched))
            {
                watched = v;
                v.WatchToTheEnd();
            }
            session.Tick(1f / 60);
        }
        Assert.True(session.Finished, "both matches were played");
        Assert.True(session.Autopilot!.Hub!.Visits >= 2);
        foreach (var key in new[] { "velmorasClothes", "velmorasPompom", "velmorasSign", "curLevel", "level2Locked", "lastSignedTm" })
            Assert.NotEqual("", store.GetString(key, ""));
        Assert.Equal("2026:12:24", store.GetString("lastSignedTm", ""));
        Assert.Equal("false", store.GetString("level2Locked", ""));
        Assert.Equal("level2", store.GetString("curLevel", ""));
        // The doubled sign-in paid for the first level-up.
        Assert.True(store.GetInt("characterLevel", 0) >= 2);
        // Exactly one line each: over two or more hub visits, neither the sign-in video nor the
        // unlock video may be watched again.
        Assert.Equal(1, session.Engine.Log.Count("OnSignDownAdClosed, isEnded = True"));
        Assert.Equal(1, session.Engine.Log.Count("OnLevelUnlockAdClosed, isEnded = True"));
    }
}
