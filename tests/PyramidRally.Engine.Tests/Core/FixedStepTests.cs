/*
 * Checks the accumulator that turns frame times into whole steps: Advance returns how many steps
 * to run, Pending carries the remainder to the next frame, and Dropped sums the time given up.
 */
namespace PyramidRally.Engine.Tests.Core;

/// <summary>Drawn frames of any length become whole steps; a frame far too long slows the game instead of piling up.</summary>
public class FixedStepTests
{
    /// <summary>
    /// At 1/120 s the first frame holds half a step and runs none; the second completes it. Frames
    /// of 0.0166 s fall slightly short yet still run one each, leaving Pending near -0.0002 after
    /// three, within the -Seconds / 50 allowed below.
    /// </summary>
    public static TheoryData<string, double[], int[]> Patterns => new()
    {
        { "at the step rate", new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 }, new[] { 1, 1, 1 } },
        { "at the step rate, a little early", new[] { 0.0166, 0.0166, 0.0166 }, new[] { 1, 1, 1 } },
        { "twice the rate", new[] { 1 / 120.0, 1 / 120.0, 1 / 120.0, 1 / 120.0 }, new[] { 0, 1, 0, 1 } },
        { "half the rate", new[] { 1 / 30.0, 1 / 30.0 }, new[] { 2, 2 } },
        { "a hitch within the cap", new[] { 1 / 60.0, 4 / 60.0, 1 / 60.0 }, new[] { 1, 4, 1 } },
        { "a long stall runs at most four, then drops the rest", new[] { 2.0, 1 / 60.0 }, new[] { 4, 1 } },
        { "no time, a clock going back, not a number", new[] { 0.0, -1.0, double.NaN, 1 / 60.0 }, new[] { 0, 0, 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Frames_become_whole_steps(string pattern, double[] frames, int[] expected)
    {
        var steps = new FixedStep(maxStepsPerFrame: 4);
        // One instance takes the frames in order, because each result depends on the time carried
        // over.
        var got = frames.Select(steps.Advance).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{pattern}: expected {string.Join(",", expected)}, got {string.Join(",", got)}");
        Assert.InRange(steps.Pending, -FixedStep.Seconds / 50, FixedStep.Seconds);
    }

    [Fact]
    public void Over_a_long_run_real_time_and_game_time_agree_unless_dropped()
    {
        var rng = new Random(3);
        var steps = new FixedStep(maxStepsPerFrame: 4);
        double real = 0;
        long ran = 0;
        for (var i = 0; i < 20000; i++)
        {
            // About a third of the frames last up to 0.2 s, or 12 steps, so some exceed the cap of
            // four and force drops.
            var frame = rng.Next(3) == 0 ? rng.NextDouble() * 0.2 : 0.008 + rng.NextDouble() * 0.02;
            real += frame;
            ran += steps.Advance(frame);
        }
        Assert.True(steps.Dropped > 0);
        // Time is conserved: all that went in was run, is pending or was dropped.
        Assert.Equal(real, ran * (double)FixedStep.Seconds + steps.Pending + steps.Dropped, 6);
    }
}
