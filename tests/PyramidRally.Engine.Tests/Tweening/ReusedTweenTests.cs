using System.Numerics;
using System.Reflection;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Engine.Tests.Tweening;

/// <summary>
/// Tweens started without a handle (a camera turning every frame, dancers gliding to their slots on every join) are
/// reused once they end: the next one must play exactly as a fresh tween would.
/// </summary>
[Collection(nameof(AllocationMeasurements))]
public class ReusedTweenTests
{
    public static TheoryData<string> Kinds => new() { "look", "move" };

    private static Tween StartUnheld(string kind, Transform t, Vector3 to, float duration) => kind == "look"
        ? t.Engine.Tweens.StartLookAt(t, to, Vector3.UnitY, duration)
        : t.Engine.Tweens.StartLocalMove(t, to, duration);

    private static Tween StartHeld(string kind, Transform t, Vector3 to, float duration) =>
        kind == "look" ? t.TweenLookAt(to, duration, Vector3.UnitY) : t.TweenLocalMove(to, duration);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnEndedTweenIsTheOneHandedOutNextAndPlaysAsAFreshOne(string kind)
    {
        var engine = new Engine();
        var first = new GameObject("first").Transform;
        // Ends half-way, started and with time played: the worst state to be reused from.
        var used = StartUnheld(kind, first, new Vector3(5, 1, 3), 1f);
        engine.Frames(20);
        first.KillTweens();
        engine.Frames(1);
        var stoppedAt = (first.LocalPosition, first.LocalRotation);
        Assert.Equal(kind == "look" ? (1, 0) : (0, 1), engine.Tweens.FreeCounts);

        var reused = new GameObject("reused").Transform;
        var fresh = new GameObject("fresh").Transform;
        foreach (var t in new[] { reused, fresh })
        {
            t.LocalPosition = new Vector3(-2, 0, 1);
            t.LocalRotation = MathUtil.Euler(new Vector3(0, 40, 0));
        }
        var again = StartUnheld(kind, reused, new Vector3(-7, 2, 9), 0.5f);
        var reference = StartHeld(kind, fresh, new Vector3(-7, 2, 9), 0.5f);
        Assert.Same(used, again);
        Assert.True(again.IsActive);
        Assert.False(again.IsComplete);
        Assert.Equal(0.5f, again.Duration);
        Assert.Equal(0f, again.Elapsed);

        for (var frame = 0; frame < 32; frame++)
        {
            engine.Step(TweenTestKit.Dt);
            Assert.Equal(fresh.LocalPosition, reused.LocalPosition);
            Assert.Equal(fresh.LocalRotation, reused.LocalRotation);
            Assert.Equal(reference.IsComplete, again.IsComplete);
        }
        Assert.True(again.IsComplete);
        // The first object stays where the kill stopped it: the reused tween drives only its new one.
        Assert.Equal(stoppedAt, (first.LocalPosition, first.LocalRotation));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ReuseLeavesEveryFieldAsANewTweenHasIt(string kind)
    {
        var engine = new Engine();
        var old = new GameObject("old").Transform;
        var next = new GameObject("next").Transform;
        var manager = engine.Tweens;
        // A tween that ran, was given a callback, and ended quietly because its object went away.
        Tween used = kind == "look" ? new LookAtTween(manager, old, new Vector3(3, 0, 3), Vector3.UnitX, 2f) : new LocalMoveTween(manager, old, new Vector3(3, 0, 3), 2f);
        used.OnComplete(() => { }).SetEase(Ease.Linear);
        manager.Add(used);
        engine.Frames(10);
        EngineObject.Destroy(old.GameObject);
        engine.Frames(2);
        Assert.False(used.IsActive);

        Tween reused = kind == "look"
            ? ((LookAtTween)used).Reuse(next, new Vector3(0, 1, 8), Vector3.UnitY, 0.3f)
            : ((LocalMoveTween)used).Reuse(next, new Vector3(0, 1, 8), 0.3f);
        Tween fresh = kind == "look" ? new LookAtTween(manager, next, new Vector3(0, 1, 8), Vector3.UnitY, 0.3f) : new LocalMoveTween(manager, next, new Vector3(0, 1, 8), 0.3f);

        // Every field of the tween and of its base classes, so a field added later and not reset fails here.
        for (var type = fresh.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                Assert.True(Equals(field.GetValue(fresh), field.GetValue(reused)), $"{type.Name}.{field.Name}: {field.GetValue(reused)} after reuse, {field.GetValue(fresh)} when new");
    }

    [Fact]
    public void HeldTweensAreNeverReused()
    {
        var engine = new Engine();
        var t = new GameObject("held").Transform;
        var held = t.TweenLocalMove(Vector3.One, 0.1f);
        var look = t.TweenLookAt(new Vector3(0, 0, 5), 0.1f);
        engine.Frames(10);
        Assert.True(held.IsComplete && look.IsComplete);
        Assert.Equal((0, 0), engine.Tweens.FreeCounts);
        Assert.NotSame(held, t.Engine.Tweens.StartLocalMove(t, Vector3.Zero, 0.1f));
    }

    [Fact]
    public void TurningTowardATargetEveryFrameAllocatesNothingOnceWarm()
    {
        var engine = new Engine();
        var camera = new GameObject("camera").Transform;
        var dancers = new Transform[20];
        for (var i = 0; i < dancers.Length; i++) dancers[i] = new GameObject("dancer").Transform;
        var frame = 0;
        void Step()
        {
            frame++;
            camera.StartLookAt(new Vector3(MathF.Sin(frame * 0.1f), 0, 10), 1f, Vector3.UnitY);
            if (frame % 10 == 0)
                foreach (var d in dancers) d.StartLocalMove(new Vector3(frame % 7, 0, 0), 0.1f);
            engine.Step(TweenTestKit.Dt);
        }
        // A second's worth of look-ats runs at once; after that every new one takes an ended one's object.
        for (var i = 0; i < 120; i++) Step();
        var allocated = AllocationMeasurements.LeastAllocated(() =>
        {
            for (var i = 0; i < 120; i++) Step();
        });
        Assert.Equal(0, allocated);
    }
}
