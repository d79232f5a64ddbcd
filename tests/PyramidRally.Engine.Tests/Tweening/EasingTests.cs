/*
 * Checks the easing curves directly through Easing.Evaluate and through one-second tweens from 0
 * to 1 in an engine stepped by hand. The tweens change a local variable through a getter and a
 * setter, and the tests read it after a number of frames.
 */
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a newly added Ease value is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveRunsFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 gives the nearer end value, even for a curve that overshoots in
        // between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    // A one-second tween from 0 to 1, seen after 15 frames of 1/60 s (a quarter of the way).
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.125f)]
    [InlineData(Ease.InCubic, 0.015625f)]
    [InlineData(Ease.OutCubic, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.0625f)]
    [InlineData(Ease.OutBack, 0.817410f)]
    [InlineData(Ease.InOutSine, 0.146447f)]
    public void TweenFollowsItsCurve(Ease ease, float expected)
    {
        var engine = new Engine();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(ease);

        engine.Frames(15);

        // At a quarter, InQuad gives 0.25 * 0.25 = 0.0625 and OutQuad 1 - 0.75 * 0.75 = 0.4375.
        // Four decimals absorb the rounding of 15 added frame times.
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void NewTweenEasesOutQuad()
    {
        var engine = new Engine();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f);

        engine.Frames(30);

        // Half-way, OutQuad gives 1 - 0.5 * 0.5 = 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void OutBackOvershootsTheEndBeforeSettling()
    {
        var engine = new Engine();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.OutBack);

        var max = 0f;
        for (var i = 0; i < 60; i++)
        {
            engine.Step(TweenTestKit.Dt);
            max = MathF.Max(max, value);
        }

        Assert.True(max > 1.05f, $"peak {max}");
        Assert.Equal(1f, value);
    }
}
