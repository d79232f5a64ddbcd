/*
 * Checks how tweens end: by completing, by Kill, by losing their target or by an exception in user
 * code, and what the manager does with the remaining ones. Tests attach a counter to OnComplete,
 * step the engine and then compare IsActive, IsComplete, the counter and the driven value.
 * IsComplete separates a tween that reached its end from one that merely stopped. The last tests
 * cover the update order of competing tweens and the memory used by many live ones.
 */
using System.Numerics;
using PyramidRally.Engine.Tweening;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.Tweening;

/// <summary>
/// xunit runs the tests of one collection one after another, which keeps this class from running
/// beside the others in the same collection while the last test measures allocations.
/// </summary>
[Collection(nameof(AllocationMeasurements))]
public class TweenLifecycleTests
{
    [Fact]
    public void CompletionCallbackRunsOnce()
    {
        var engine = new Engine();
        var value = 0f;
        var calls = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f).OnComplete(() => calls++);

        engine.Frames(29);
        Assert.Equal(0, calls);
        // The first of these frames completes the tween at 0.5 s. The other 30, and the Kill(true)
        // on a finished tween, must not run the callback again.
        engine.Frames(31);
        tween.Kill(true);

        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillStopsWhereItIsOrJumpsToTheEnd(bool complete)
    {
        var engine = new Engine();
        var t = new GameObject("mover").Transform;
        var calls = 0;
        var tween = t.TweenMove(new Vector3(0, 0, 10), 1f).OnComplete(() => calls++);
        engine.Frames(10);
        var before = t.Position;

        tween.Kill(complete);
        // Runs past the full second, so a tween still alive after a plain kill would have moved
        // the transform away from the recorded position.
        engine.Frames(60);

        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(complete ? 1 : 0, calls);
        Assert.Equal(complete ? new Vector3(0, 0, 10) : before, t.Position);
    }

    [Fact]
    public void KillCompleteBeforeTheFirstFrameStillTakesTheStartAndFinishes()
    {
        var engine = new Engine();
        var image = new GameObject("img").AddComponent<Image>();
        var calls = 0;
        var tween = image.TweenFill(0.2f, 1f).OnComplete(() => calls++);

        // No frame is stepped in this test, so the end value and the callback must both come from
        // inside the Kill call.
        tween.Kill(true);

        Assert.True(tween.IsComplete);
        Assert.Equal(0.2f, image.FillAmount);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        var engine = new Engine();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var moveA = a.TweenMove(Vector3.One, 1f);
        var scaleA = a.TweenScale(Vector3.Zero, 1f);
        var moveB = b.TweenMove(Vector3.One, 1f);
        var value = 0f;
        var byTarget = Tweens.To(() => value, v => value = v, 1f, 1f, b.GameObject);
        engine.Frames(5);

        // Targets are matched by object: the move and scale belong to the Transform of a, which
        // makes two. Killing by the GameObject of b finds only the tween that was given it, and
        // leaves moveB, whose target is the Transform.
        Assert.Equal(2, a.KillTweens());
        Assert.Equal(1, Tweens.Kill(b.GameObject, complete: true));

        Assert.False(moveA.IsActive || scaleA.IsActive);
        Assert.False(moveA.IsComplete);
        Assert.True(byTarget.IsComplete);
        Assert.Equal(1f, value);
        Assert.True(moveB.IsActive);
        Assert.Equal(0, Tweens.Kill(a));
    }

    /// <summary>
    /// These names select the tween and the way its target goes away in the test below. "destroy
    /// immediate" and "given target" have no case label there and share the default branch.
    /// </summary>
    public static TheoryData<string> GoneCases() => new() { "destroy immediate", "destroy at end of frame", "component destroyed", "given target" };

    [Theory]
    [MemberData(nameof(GoneCases))]
    public void TweenWhoseTargetIsGoneEndsQuietly(string how)
    {
        var engine = new Engine();
        var go = new GameObject("target");
        var image = go.AddComponent<Image>();
        var calls = 0;
        var value = 0f;
        var tween = how == "given target"
            ? Tweens.To(() => value, v => value = v, 1f, 0.5f, go)
            : image.TweenFade(0f, 0.5f);
        tween.OnComplete(() => calls++);
        engine.Frames(10);

        switch (how)
        {
            case "destroy at end of frame": EngineObject.Destroy(go); break;
            case "component destroyed": EngineObject.DestroyImmediate(image); break;
            default: EngineObject.DestroyImmediate(go); break;
        }
        // With the 10 frames before, this passes the 0.5 s length, so a tween that survived its
        // target would have completed and raised the counter. It also gives the deferred Destroy
        // time to take effect.
        engine.Frames(30);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, calls);
        Assert.Equal(0, engine.ErrorCount());
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheOtherTweensGoOn()
    {
        var engine = new Engine();
        var value = 0f;
        var other = 0f;
        // Throws on frame 30, while the sequence below throws on frame 15. The third tween is
        // created last and so updates after this one, which means it completes only if the
        // exception is caught around the callback.
        Tweens.To(() => value, v => value = v, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.Sequence().AppendInterval(0.25f).AppendCallback(() => throw new InvalidOperationException("bang"));
        var after = Tweens.To(() => other, v => other = v, 1f, 0.5f);

        engine.Frames(30);

        Assert.True(after.IsComplete);
        Assert.Equal(1f, other);
        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("bang"));
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void ThrowingSetterEndsItsTweenWithOneError()
    {
        var engine = new Engine();
        var calls = 0;
        var tween = Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f).OnComplete(() => calls++);

        // The setter throws whenever it is called, so one error after 60 frames shows that the
        // tween ended at the first throw instead of trying again on later frames.
        engine.Frames(60);

        Assert.False(tween.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(1, engine.ErrorCount());
    }

    [Fact]
    public void SeveralTweensOnOnePropertyAllRunAndTheLastUpdatedWins()
    {
        var engine = new Engine();
        var value = 0f;
        var writer = "";
        // Tweens update in creation order, so while both run the newer one writes last in a frame.
        // Neither cancels the other.
        var older = Tweens.To(() => value, v => { value = v; writer = "older"; }, 10f, 2f);
        var newer = Tweens.To(() => value, v => { value = v; writer = "newer"; }, -10f, 1f);

        for (var i = 0; i < 60; i++)
        {
            engine.Step(TweenTestKit.Dt);
            Assert.Equal("newer", writer);
        }
        Assert.True(newer.IsComplete);
        Assert.Equal(-10f, value);
        Assert.True(older.IsActive);

        // The newer tween ended on frame 60, so on frame 61 the older one is the only writer. It
        // has kept its own progress and reaches 10 on frame 120.
        engine.Step(TweenTestKit.Dt);
        Assert.Equal("older", writer);
        engine.Frames(59);
        Assert.True(older.IsComplete);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void ManyLiveTweensAdvanceWithoutAllocating()
    {
        var engine = new Engine();
        var canvasGroup = new GameObject("group").AddComponent<CanvasGroup>();
        var camera = new GameObject("camera").AddComponent<Camera>();
        for (var i = 0; i < 100; i++)
        {
            var t = new GameObject("d" + i).Transform;
            t.TweenLocalMove(new Vector3(i, 0, 0), 10f);
            t.TweenLookAt(new Vector3(0, 0, 50), 10f);
            t.TweenShakePosition(10f, 1f, 10, 90f, true);
            Tweens.Sequence(t).AppendInterval(1f).Append(t.TweenScale(Vector3.Zero, 10f)).AppendCallback(() => { });
        }
        canvasGroup.TweenFade(0f, 10f);
        camera.TweenFieldOfView(90f, 10f);
        // 70 frames are 1.17 s, past the 1 s interval, so the scale tweens inside the sequences
        // are running as well. The measurement then covers steady advancing and not the work of
        // starting.
        engine.Frames(70); // everything has started, sequence items included

        var allocated = AllocationMeasurements.LeastAllocated(() =>
        {
            // Calls the manager directly instead of stepping the engine, so that only tween work
            // is measured.
            for (var i = 0; i < 10; i++) engine.Tweens.Update(TweenTestKit.Dt);
        });

        // 100 objects with three tweens and one sequence each make 400, plus the fade and the
        // field of view. The appended scale tweens belong to their sequences and are not counted.
        Assert.Equal(402, engine.Tweens.Count);
        Assert.Equal(0, allocated);
    }
}
