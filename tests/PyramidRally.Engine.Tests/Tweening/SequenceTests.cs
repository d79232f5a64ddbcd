/*
 * Checks how a sequence plays its appended tweens, intervals and callbacks along one playhead, and
 * how it ends when it completes, is killed or loses a target. The Engine is created first, because
 * the static Tweens calls pick up an engine without being given one. A test then steps that engine
 * a counted number of frames and compares values and callback order. A frame is 1/60 s unless a
 * test passes its own step, so 30 frames make 0.5 s, and several tests stop one frame short of a
 * boundary to show that nothing happens early.
 */
using System.Numerics;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void ItemsPlayInOrderAndTakeTheirStartValuesWhenReached()
    {
        var engine = new Engine();
        var t = new GameObject("mover").Transform;
        var events = new List<string>();
        // Layout in seconds: first move 0 to 0.5, interval to 0.75, callback at 0.75, second move
        // to 1.25. Callbacks take no time, so the duration is 0.5 + 0.25 + 0.5.
        var seq = Tweens.Sequence()
            .Append(t.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => events.Add("first")))
            .AppendInterval(0.25f)
            .AppendCallback(() => events.Add("callback"))
            .Append(t.TweenMove(new Vector3(1, 2, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => events.Add("second")));
        seq.OnComplete(() => events.Add("sequence"));
        Assert.Equal(1.25f, seq.Duration, 5);

        engine.Frames(15);
        Assert.Equal(0.5f, t.Position.X, 4);

        engine.Frames(15);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        Assert.Equal(new[] { "first" }, events);
        t.Position = new Vector3(5, 0, 0); // moved during the interval: the second move starts from here

        // 44 frames are 0.733 s, just short of the callback at 0.75 s; the single step after them
        // is frame 45 and reaches it.
        engine.Frames(14);
        Assert.Equal(new[] { "first" }, events);
        engine.Step(TweenTestKit.Dt);
        Assert.Equal(new[] { "first", "callback" }, events);

        // Frame 60 is 1.0 s, half way through the second move. From (5, 0, 0) to (1, 2, 0) that
        // gives (3, 1, 0); a start captured when the move was appended would give another X.
        engine.Frames(15);
        AssertNear(new Vector3(3, 1, 0), t.Position);

        engine.Frames(15);
        Assert.Equal(new Vector3(1, 2, 0), t.Position);
        Assert.Equal(new[] { "first", "callback", "second", "sequence" }, events);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void SequenceRunsLinearlyWhileItsItemsKeepTheirEasing()
    {
        var engine = new Engine();
        var value = 0f;
        // The item keeps the default out-quad: 1 - (1 - 0.5)² = 0.75. If the sequence eased its
        // playhead as well, the item would be read at 0.75 and give 0.9375.
        Tweens.Sequence().Append(Tweens.To(() => value, v => value = v, 1f, 1f));

        engine.Frames(30);

        Assert.Equal(0.75f, value, 4); // out-quad at half time, eased once
    }

    [Fact]
    public void EasingASequenceBendsItsPlayhead()
    {
        var engine = new Engine();
        var firedAt = -1;
        // The playhead is the square of the elapsed share of 1 s, so it passes 0.5 at √0.5 = 0.707
        // s. That is 42.4 frames, so the callback fires on frame 43 instead of frame 30.
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => firedAt = engine.Clock.FrameCount)
            .AppendInterval(0.5f)
            .SetEase(Ease.InQuad);

        engine.Frames(60);

        Assert.Equal(43, firedAt); // in-quad reaches half way at 0.707 s
    }

    [Fact]
    public void AppendedTweenNoLongerRunsOnItsOwn()
    {
        var engine = new Engine();
        var value = 0f;
        var calls = 0;
        var item = Tweens.To(() => value, v => { value = v; calls++; }, 1f, 0.5f);
        Tweens.Sequence().AppendInterval(0.5f).Append(item);

        // A tween still running by itself would call its setter from the first frame. Inside the
        // sequence it waits for the 0.5 s interval, and 29 frames are only 0.483 s.
        engine.Frames(29);
        Assert.Equal(0, calls);

        engine.Frames(31);
        Assert.True(item.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void DelayRunsItsActionOnceAfterTheInterval()
    {
        var engine = new Engine();
        // Moves the clock on first, so the delay must count from its own creation and not from the
        // engine's start.
        engine.Frames(7);
        var calls = 0;
        var delay = Tweens.Delay(0.5f, () => calls++);

        engine.Frames(29);
        Assert.Equal(0, calls);

        engine.Step(TweenTestKit.Dt);
        Assert.Equal(1, calls);
        Assert.True(delay.IsComplete);

        engine.Frames(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CallbacksFireAsThePlayheadPassesThem()
    {
        var engine = new Engine();
        var fired = new List<(string name, int frame)>();
        Tweens.Sequence()
            .AppendCallback(() => fired.Add(("a", engine.Clock.FrameCount)))
            .AppendInterval(0.2f)
            .AppendCallback(() => fired.Add(("b", engine.Clock.FrameCount)))
            .AppendCallback(() => fired.Add(("c", engine.Clock.FrameCount)));

        engine.Frames(20);

        // A callback at time zero waits for the first frame. The other two share 0.2 s, which is
        // frame 12, and fire there in the order they were appended.
        Assert.Equal(new[] { ("a", 1), ("b", 12), ("c", 12) }, fired);
    }

    [Fact]
    public void FrameThatJumpsOverSeveralItemsRunsEachInTurn()
    {
        var engine = new Engine();
        var t = new GameObject("mover").Transform;
        float? xWhenSecondStarted = null;
        Tweens.Sequence()
            .Append(t.TweenMove(new Vector3(2, 0, 0), 0.1f))
            .AppendCallback(() => xWhenSecondStarted = t.Position.X)
            .Append(t.TweenMove(new Vector3(2, 3, 0), 0.1f));

        // One step of 0.5 s covers the whole 0.2 s sequence. The first move must still reach its
        // end before the callback reads X, and the second move must start from there.
        engine.Step(0.5f);

        Assert.Equal(2f, xWhenSecondStarted);
        Assert.Equal(new Vector3(2, 3, 0), t.Position);
    }

    [Fact]
    public void SequenceEndsQuietlyWhenAnItemsTargetIsGone()
    {
        var engine = new Engine();
        var go = new GameObject("dancer");
        var calls = 0;
        var seq = Tweens.Sequence()
            .Append(go.Transform.TweenMoveY(0f, 0.5f))
            .AppendCallback(() => calls++);
        seq.OnComplete(() => calls++);

        // Destroys the target in the middle of the first item. The sequence then becomes inactive
        // without counting as complete, so neither the later callback nor OnComplete runs, and
        // nothing is logged as an error.
        engine.Frames(10);
        EngineObject.DestroyImmediate(go);
        engine.Frames(30);

        Assert.False(seq.IsActive);
        Assert.False(seq.IsComplete);
        Assert.Equal(0, calls);
        Assert.Equal(0, engine.ErrorCount());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingASequenceStopsOrFinishesTheRest(bool complete)
    {
        var engine = new Engine();
        var value = 0f;
        var calls = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 1f))
            .AppendCallback(() => calls++)
            .Append(Tweens.To(() => value, v => value = v, 5f, 1f));
        engine.Frames(10);
        var before = value;

        // Completing runs what is left in order: the first tween's end, the callback, then the
        // second tween to 5. The 130 frames that follow outlast the full 2 s, so a sequence that
        // had survived a plain kill would show up in the value and the call count.
        seq.Kill(complete);
        engine.Frames(130);

        Assert.False(seq.IsActive);
        Assert.Equal(complete, seq.IsComplete);
        Assert.Equal(complete ? 1 : 0, calls);
        Assert.Equal(complete ? 5f : before, value);
    }

    [Fact]
    public void OnlyTweensThatHaveNotStartedCanBeAppended()
    {
        var engine = new Engine();
        var value = 0f;
        var running = Tweens.To(() => value, v => value = v, 1f, 1f);
        engine.Step(TweenTestKit.Dt);
        var fresh = Tweens.To(() => value, v => value = v, 1f, 1f);
        var seq = Tweens.Sequence().Append(fresh);

        // Three refusals: a tween that has already advanced, a tween that another sequence already
        // holds, and a sequence appended to itself.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(fresh));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
