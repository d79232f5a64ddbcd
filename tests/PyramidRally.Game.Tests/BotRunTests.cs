using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests;

/// <summary>Unattended bot matches: a seed replays the same match.</summary>
public class BotRunTests
{
    private static GameSession Session(int seed) =>
        new(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = 1 }, null, null, new MemoryKeyValueStore());

    private static List<string> Play(int seed)
    {
        using var session = Session(seed);
        for (var i = 0; i < 60 * 100 && !session.Finished; i++) session.Tick(1f / 60);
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
}
