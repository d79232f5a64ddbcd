using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests.Services;

/// <summary>A screenshot run in the window steps as fast as it can: the ad network keeps its time, so a seed gives one picture.</summary>
public class ScreenshotRunTests
{
    /// <summary>The events that waited for a frame (the ad network's answers among them), with the step they entered at.</summary>
    private static List<string> Answers(int steps)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PrivacyPanel.Key, "agree");
        using var session = new GameSession(new GameOptions { Seed = 7, Bot = true, Matches = 1, Screenshot = "unused.png" }, null, null, store);
        var entered = new List<string>();
        session.Engine.Door.Entered += (e, waited) =>
        {
            if (waited) entered.Add($"{session.Engine.Clock.FrameCount}: {e}");
        };
        for (var i = 0; i < steps && !session.Finished; i++) session.Tick(PyramidRally.Engine.FixedStep.Seconds);
        return entered;
    }

    [Fact]
    public void The_ad_networks_answers_come_at_the_same_steps_in_two_runs_of_one_seed()
    {
        // Two seconds of game time: the network's longest delay is 1.5 s of it. Run on the wall clock they would come
        // whenever the machine got there (these steps take far less than two real seconds).
        var first = Answers(120);
        var second = Answers(120);
        // Answers to what was asked for once the run began (loads), not only the network's greeting at its start.
        Assert.Contains(first, a => int.Parse(a[..a.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture) > 10);
        Assert.Equal(first, second);
    }
}
