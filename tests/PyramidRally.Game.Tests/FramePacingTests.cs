/*
 * Plays a seeded bot match through FramePacer with different lists of frame times and checks that
 * the autopilot's lines and the step count come out equal. Play runs one match per list, and the
 * first test holds each pattern against a reference run. The second test drives a harness session
 * through a pacer and opens the pause menu partway through a frame.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests;

/// <summary>A seed gives the same match whatever the drawn frames took: the window's pacing changes nothing but speed.</summary>
public class FramePacingTests
{
    /// <summary>
    /// At 60 steps a second a 1/24 s frame is worth 2.5 steps and a 1/144 s frame about 0.4, so
    /// time left over has to carry into later frames.
    /// </summary>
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
        // The frame list repeats until the match finishes; the limit of 14400 steps makes a match
        // that never ends fail the assertion below instead of looping on.
        for (var i = 0; !session.Finished && pacer.Steps < 60 * 240; i++) pacer.Frame(frames[i % frames.Length]);
        Assert.True(session.Finished, "the match ended");
        return (session.Autopilot!.Lines.ToList(), pacer.Steps);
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

    [Fact]
    public void A_step_that_opens_the_pause_menu_is_the_last_of_its_frame()
    {
        using var h = new Harness.GameHarness(store: Harness.GameHarness.AgreedStore());
        h.Frames(2);
        h.StartMatchDecliningOffer();
        h.Seconds(1);
        var escape = false;
        var pacer = new FramePacer(h.Session, (_, step) =>
        {
            if (escape && step == 0) WindowEvents.Press(h.Engine, HotKey.Escape);
        });
        // The extra microsecond keeps rounding from leaving the fourth step just short.
        Assert.Equal(4, pacer.Frame(4 * FixedStep.Seconds + 1e-6));
        escape = true;
        var before = h.Engine.Clock.FrameCount;
        Assert.Equal(1, pacer.Frame(4 * FixedStep.Seconds + 1e-6));
        Assert.True(h.Session.Paused);
        Assert.Equal(before + 1, h.Engine.Clock.FrameCount);
    }
}
