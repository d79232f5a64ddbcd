using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests;

/// <summary>Unattended bot matches: a seed replays the same match.</summary>
public class BotRunTests
{
    private static GameSession Session(int seed, string? ads = null, int matches = 1) =>
        new(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches, Ads = ads }, null, null, new MemoryKeyValueStore());

    private static List<string> Play(int seed, string? ads = null, int matches = 1)
    {
        using var session = Session(seed, ads, matches);
        for (var i = 0; i < 60 * 240 * matches && !session.Finished; i++) session.Tick(1f / 60);
        Assert.True(session.Finished, "the match ended and the hub came back");
        return session.Autopilot!.Lines;
    }

    [Fact]
    public void Two_sessions_stepped_in_turn_play_the_matches_each_plays_alone()
    {
        using var a = Session(5);
        using var b = Session(6);
        for (var i = 0; i < 60 * 100 && !(a.Finished && b.Finished); i++)
        {
            if (!a.Finished) a.Tick(1f / 60);
            if (!b.Finished) b.Tick(1f / 60);
        }
        Assert.Equal(Play(5), a.Autopilot!.Lines);
        Assert.Equal(Play(6), b.Autopilot!.Lines);
        a.Engine.MakeCurrent();
        Assert.Equal(1, ReportManager.gameCount);
        Assert.Same(a.Engine, GameManager.GetInst().Engine);
    }

    [Fact]
    public void The_same_seed_gives_the_same_summary_and_the_line_names_every_group()
    {
        var first = Play(5);
        var second = Play(5);
        var line = Assert.Single(first);
        Assert.Equal(first, second);
        Assert.StartsWith("match 1 seed=5 place=", line);
        foreach (var name in new[] { "DeepRed", "Green", "Orange", "Purple", "Red", "Yellow", "Black", "Pink", "Brown" })
            Assert.Contains(name + ":", line);
        Assert.Contains(" kills=", line);
    }

    [Fact]
    public void With_videos_that_play_by_themselves_a_seed_still_replays_the_same_matches()
    {
        // The ad network answers from its own thread; headless it keeps game time, so its answers land at the same
        // steps however fast the machine is, and the bot's video choices (ten dancers, free try, multiplied reward)
        // come out the same.
        var first = Play(3, "auto", matches: 2);
        Assert.Equal(2, first.Count);
        Assert.Equal(first, Play(3, "auto", matches: 2));
    }
}
