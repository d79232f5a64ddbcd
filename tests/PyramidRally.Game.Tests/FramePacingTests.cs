using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests;

/// <summary>A seed gives the same match whatever the drawn frames took: the window's pacing changes nothing but speed.</summary>
public class FramePacingTests
{
    public static TheoryData<string, double[]> Patterns => new()
    {
        { "steady at the step rate", new[] { 1 / 60.0 } },
        { "a fast display", new[] { 1 / 144.0 } },
        { "a slow display", new[] { 1 / 24.0 } },
        { "uneven frames", new[] { 0.004, 0.031, 0.017, 0.0005, 0.05, 0.012 } },
        { "stalls past the cap", new[] { 1 / 60.0, 1 / 60.0, 0.7, 1 / 60.0, 0.25 } },
    };

    private static (List<string> lines, long steps) Play(double[] frames)
    {
        using var session = new GameSession(new GameOptions { Seed = 3, Headless = true, Bot = true, Matches = 1 }, null, null, new MemoryKeyValueStore());
        var pacer = new FramePacer(session);
        for (var i = 0; !session.Finished && pacer.Steps < 60 * 240; i++) pacer.Frame(frames[i % frames.Length]);
        Assert.True(session.Finished, "the match ended");
        return (session.Autopilot!.Lines, pacer.Steps);
    }

    [Fact]
    public void Every_pattern_of_frame_times_plays_the_same_match()
    {
        var (reference, referenceSteps) = Play(new[] { (double)FixedStep.Seconds });
        Assert.Single(reference);
        foreach (var (name, frames) in Patterns.Select(row => ((string)row[0], (double[])row[1])))
        {
            var (lines, steps) = Play(frames);
            Assert.True(reference.SequenceEqual(lines), $"{name}: {string.Join(" | ", lines)}");
            Assert.Equal(referenceSteps, steps);
        }
    }
}
