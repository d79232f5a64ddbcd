/*
 * Checks on which frame a tween starts, reads its start value, completes and leaves the manager. A
 * tween made during a frame first moves in the next one, whether it was made in a behaviour's
 * update or in another tween's completion callback. Most tests count setter calls or frames around
 * that boundary.
 */
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Theory]
    [InlineData(1f / 60f, 30)]
    [InlineData(1f / 30f, 15)]
    [InlineData(1f / 50f, 25)]
    [InlineData(0.1f, 5)]
    [InlineData(0.3f, 2)]
    [InlineData(2f, 1)]
    public void HalfSecondTweenCompletesOnFirstFrameHalfASecondAfterCreation(float dt, int expectedFrames)
    {
        var engine = new Engine();
        // Time already on the clock must not count towards the tween. The expected frames are the
        // first multiple of the step that reaches 0.5 s: 0.3 s needs two (0.6 s), and 2 s needs
        // one.
        engine.Frames(3, dt);
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f);

        var frames = 0;
        // The frame limit keeps a tween that does not end from hanging the test.
        while (tween.IsActive && frames < 1000)
        {
            engine.Step(dt);
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void TweenMadeDuringAFrameFirstMovesInTheNextFrame()
    {
        var engine = new Engine();
        var value = 0f;
        var setterCalls = 0;
        Tween? tween = null;
        var hook = new GameObject("hook").AddComponent<UpdateHook>();
        hook.OnUpdate = () =>
        {
            // The hook runs on both steps, so this check keeps it to a single tween.
            if (tween is not null) return;
            tween = Tweens.To(() => value, v => { value = v; setterCalls++; }, 1f, 1f).SetEase(Ease.Linear);
        };

        engine.Step(TweenTestKit.Dt);
        Assert.NotNull(tween);
        Assert.Equal(0, setterCalls);

        engine.Step(TweenTestKit.Dt);
        Assert.Equal(1, setterCalls);
        Assert.Equal(1f / 60f, value, 5);
    }

    [Fact]
    public void StartValueIsReadAtTheFirstAdvanceNotAtCreation()
    {
        var engine = new Engine();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        value = 4f; // changed after creation, before the tween first moves

        engine.Frames(30);

        // Half way from 4 to 10 is 7; a start value captured at creation would give 5.
        Assert.Equal(7f, value, 4);
    }

    [Fact]
    public void TweenStartedByACompletionCallbackWaitsForTheNextFrame()
    {
        var engine = new Engine();
        var first = 0f;
        var second = 0f;
        var secondCalls = 0;
        Tweens.To(() => first, v => first = v, 1f, 0.1f).OnComplete(() =>
            Tweens.To(() => second, v => { second = v; secondCalls++; }, 1f, 1f));

        // Six frames are 0.1 s, so the second tween is created inside the manager's own update and
        // must wait for the following step.
        engine.Frames(6);
        Assert.Equal(1f, first);
        Assert.Equal(0, secondCalls);

        engine.Step(TweenTestKit.Dt);
        Assert.Equal(1, secondCalls);
    }

    [Fact]
    public void ZeroLengthTweenJumpsToItsEndOnItsFirstFrame()
    {
        var engine = new Engine();
        var value = 2f;
        var tween = Tweens.To(() => value, v => value = v, 5f, 0f);

        // With a length of zero there is no elapsed share to compute, yet one step must write
        // exactly 5 and complete.
        engine.Step(TweenTestKit.Dt);

        Assert.True(tween.IsComplete);
        Assert.Equal(5f, value);
    }

    [Fact]
    public void FinishedTweensLeaveTheManager()
    {
        var engine = new Engine();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 0.5f);
        Tweens.To(() => value, v => value = v, 1f, 1f);
        Assert.Equal(2, engine.Tweens.Count);

        // The 0.5 s tween must be gone from the count by the end of the frame that completes it.
        engine.Frames(30);
        Assert.Equal(1, engine.Tweens.Count);

        engine.Frames(30);
        Assert.Equal(0, engine.Tweens.Count);
    }
}
