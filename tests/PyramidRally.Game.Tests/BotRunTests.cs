using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests;

/// <summary>Unattended bot matches: a seed replays the same match.</summary>
public class BotRunTests
{
    private static List<string> Play(int seed)
    {
        using var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = 1 }, null, null, new MemoryKeyValueStore());
        for (var i = 0; i < 60 * 100 && !session.Finished; i++) session.Tick(1f / 60);
        Assert.True(session.Finished, "the match ended and the hub came back");
        return session.Autopilot!.Lines;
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
