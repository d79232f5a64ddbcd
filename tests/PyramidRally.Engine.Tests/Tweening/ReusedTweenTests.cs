/*
 * Checks that tweens started without a handle go to a free list when they end or are killed, and
 * that the next start of the same kind takes its object from there. Some tests play a reused tween
 * beside a fresh reference with equal input and compare the two each frame. Others read the free
 * counts, measure allocated bytes, or check that an old completion neither runs nor stays in
 * memory. After a kill, the tests step the engine before they read the free counts.
 */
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

    /// <summary>
    /// These calls return the tween, so a test can check which object it got, but the tween still
    /// counts as unheld and is reused after it ends. Any kind other than "look" is a move.
    /// </summary>
    private static Tween StartUnheld(string kind, Transform t, Vector3 to, float duration) => kind == "look"
        ? t.Engine.Tweens.StartLookAt(t, to, Vector3.UnitY, duration)
        : t.Engine.Tweens.StartLocalMove(t, to, duration);

    /// <summary>
    /// The same motion through the calls that hand the caller a tween to keep. Such tweens are not
    /// reused, so they serve as the fresh reference.
    /// </summary>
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
        // The pair holds free look-ats first and free local moves second, so the killed tween must
        // be in the list of its own kind.
        Assert.Equal(kind == "look" ? (1, 0) : (0, 1), engine.Tweens.FreeCounts);

        var reused = new GameObject("reused").Transform;
        var fresh = new GameObject("fresh").Transform;
        // Both objects need the same starting pose, since a tween's path depends on where it
        // begins.
        foreach (var t in new[] { reused, fresh })
        {
            t.LocalPosition = new Vector3(-2, 0, 1);
            t.LocalRotation = MathUtil.Euler(new Vector3(0, 40, 0));
        }
        // Target and duration differ from the first use, so a value left over from it would show
        // in the comparison.
        var again = StartUnheld(kind, reused, new Vector3(-7, 2, 9), 0.5f);
        var reference = StartHeld(kind, fresh, new Vector3(-7, 2, 9), 0.5f);
        Assert.Same(used, again);
        Assert.True(again.IsActive);
        Assert.False(again.IsComplete);
        Assert.Equal(0.5f, again.Duration);
        Assert.Equal(0f, again.Elapsed);

        // Half a second is 30 frames; the two extra ones check that nothing moves differently
        // after completion.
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
        // The callback and the linear ease are set because they are not what a new tween has, so a
        // Reuse that leaves either in place fails the comparison below.
        used.OnComplete(() => { }).SetEase(Ease.Linear);
        // Built with its constructor and added by hand, so the test can call Reuse on this very
        // object later.
        manager.Add(used);
        engine.Frames(10);
        EngineObject.Destroy(old.GameObject);
        engine.Frames(2);
        Assert.False(used.IsActive);

        // Neither this tween nor the fresh one is added to the manager, so no step can change
        // their fields before they are compared.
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
        // Both have ended, yet neither is free: a caller may still use its handle, which would
        // then act on another object's motion.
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
            // These moves last 0.1 s, about 6 frames, and a wave starts every 10, so one wave has
            // ended before the next needs its 20 objects.
            if (frame % 10 == 0)
                foreach (var d in dancers) d.StartLocalMove(new Vector3(frame % 7, 0, 0), 0.1f);
            engine.Step(TweenTestKit.Dt);
        }
        // A second's worth of look-ats runs at once; after that every new one takes an ended one's object.
        for (var i = 0; i < 120; i++) Step();
        // The warm-up ran 120 frames, twice the length of a look-at, so ended objects are already
        // there to be taken.
        var allocated = AllocationMeasurements.LeastAllocated(() =>
        {
            for (var i = 0; i < 120; i++) Step();
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The last number is the frame in which the objects are destroyed, and -1 matches no frame.
    /// With 0.8 s for the first leg, which is 48 frames, frame 30 falls in the first leg and frame
    /// 100 in the second.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 4f, -1)] // the run-off of a collapsed group's dancer
    [InlineData(0.25f, 0.1f, -1)] // legs that end between frames
    [InlineData(0f, 0.5f, -1)] // no time to come down
    [InlineData(0.8f, 4f, 30)] // its object goes during the first leg
    [InlineData(0.8f, 4f, 100)] // and during the second
    public void A_height_then_position_move_steps_exactly_as_the_sequence_of_the_two_moves_even_when_reused(float down, float run, int goneAt)
    {
        var engine = new Engine();
        // Used once and ended, so that the one measured is a reused object.
        var warm = new GameObject("warm").Transform;
        warm.StartMoveYThenMove(0f, 0.1f, Vector3.One, 0.1f);
        engine.Frames(20);
        Assert.Equal(1, engine.Tweens.FreeMoveYThenMoves);

        var reused = new GameObject("reused").Transform;
        var reference = new GameObject("sequence").Transform;
        foreach (var t in new[] { reused, reference }) t.Position = new Vector3(1.5f, 2.25f, -3f);
        var escape = new Vector3(37.3f, 0f, -12.9f);
        var before = engine.Tweens.Count;
        reused.StartMoveYThenMove(0f, down, escape, run);
        var seq = Tweens.Sequence(reference.GameObject);
        seq.Append(reference.TweenMoveY(0f, down));
        seq.Append(reference.TweenMove(escape, run));
        // The free count drops from 1 to 0, which proves that the measured move took the warmed
        // object.
        Assert.Equal(0, engine.Tweens.FreeMoveYThenMoves);
        // The combined move counts as one tween, and so does the sequence together with its two
        // inner tweens.
        Assert.Equal(before + 2, engine.Tweens.Count);

        // For 0.8 and 4 this is 288 + 5 frames; the spare ones let both sides end before the
        // counts are checked.
        var frames = (int)((down + run) * 60) + 5;
        for (var frame = 0; frame < frames; frame++)
        {
            // Both objects go before the same step, so neither side gets an extra frame of motion.
            if (frame == goneAt)
            {
                EngineObject.Destroy(reused.GameObject);
                EngineObject.Destroy(reference.GameObject);
            }
            engine.Step(TweenTestKit.Dt);
            // A destroyed object has no position to compare, but stepping goes on so that the
            // final counts cover tweens that ended this way too.
            if (reference.IsGone) continue;
            // Bit for bit, every frame, the frame the legs change over included.
            Assert.Equal(reference.Position, reused.Position);
        }
        Assert.Equal(0, engine.Tweens.Count);
        // Ended, completed or quietly: its object waits for the next one.
        Assert.Equal(1, engine.Tweens.FreeMoveYThenMoves);
    }

    [Fact]
    public void A_height_then_position_move_is_killed_with_its_object_tweens()
    {
        var engine = new Engine();
        var t = new GameObject("runner").Transform;
        t.StartMoveYThenMove(0f, 0.8f, new Vector3(9, 0, 9), 4f);
        engine.Frames(10);
        // The result is the number of tweens killed, and the two legs count as one.
        Assert.Equal(1, t.GameObject.KillTweens());
        var at = t.Position;
        engine.Frames(10);
        // The kill came 10 frames into a 48-frame first leg, so neither the rest of the drop nor
        // the second leg may run.
        Assert.Equal(at, t.Position);
        Assert.Equal(1, engine.Tweens.FreeMoveYThenMoves);
    }

    [Fact]
    public void Dancers_running_off_in_waves_allocate_nothing_once_warm()
    {
        var engine = new Engine();
        var runners = new Transform[40];
        for (var i = 0; i < runners.Length; i++) runners[i] = new GameObject("runner").Transform;
        var frame = 0;
        void Step()
        {
            frame++;
            // A run takes 0.8 + 0.6 = 1.4 s, about 84 frames, so each wave of 40 ends before the
            // next one starts at a multiple of 90.
            if (frame % 90 == 0)
                foreach (var r in runners)
                {
                    r.Position = new Vector3(frame % 5, 2, 0);
                    r.StartMoveYThenMove(0f, 0.8f, new Vector3(-frame % 11, 0, 7), 0.6f);
                }
            engine.Step(TweenTestKit.Dt);
        }
        // The warm-up covers the waves at frames 90 and 180, and each measured round of 180 frames
        // contains two more.
        for (var i = 0; i < 200; i++) Step();
        var allocated = AllocationMeasurements.LeastAllocated(() =>
        {
            for (var i = 0; i < 180; i++) Step();
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_rare_peak_of_moves_leaves_no_more_kept_than_the_largest_match_needs()
    {
        var engine = new Engine();
        var dancers = new Transform[1500];
        for (var i = 0; i < dancers.Length; i++) dancers[i] = new GameObject("dancer").Transform;
        foreach (var d in dancers) d.StartLocalMove(Vector3.One, 0.1f);
        engine.Frames(10);
        // All 1500 moves have ended, but the free list keeps at most 1024 and lets the other 476
        // go.
        Assert.Equal(1024, engine.Tweens.FreeCounts.localMoves);
        // The next ones take the kept objects first.
        foreach (var d in dancers.Take(1000)) d.StartLocalMove(Vector3.Zero, 0.1f);
        // 1024 - 1000 = 24 shows that each of these starts took a kept object.
        Assert.Equal(24, engine.Tweens.FreeCounts.localMoves);
    }

    [Fact]
    public void A_reused_move_runs_its_own_completion_once_at_its_end_and_a_killed_one_runs_none()
    {
        var engine = new Engine();
        var calls = new List<string>();
        var a = new GameObject("a").Transform;
        a.StartLocalMove(Vector3.One, 0.5f, () => calls.Add("a"));
        // The move lasts 30 frames, so after 29 the callback must not have run, and the next frame
        // must run it.
        engine.Frames(29);
        Assert.Empty(calls);
        engine.Frames(1);
        Assert.Equal(new[] { "a" }, calls);
        Assert.Equal(Vector3.One, a.LocalPosition);

        // The same object again: only the new callback, and not when killed.
        var b = new GameObject("b").Transform;
        b.StartLocalMove(Vector3.One, 0.5f, () => calls.Add("b"));
        // No free move is left, so b is using the object that a's move returned.
        Assert.Equal(0, engine.Tweens.FreeCounts.localMoves);
        engine.Frames(5);
        b.KillTweens();
        // Runs well past the 30 frames the killed move would have needed, so a late completion
        // would show.
        engine.Frames(40);
        Assert.Equal(new[] { "a" }, calls);
        // Started without a callback, so a completion left over from an earlier use would add a
        // second entry.
        a.StartLocalMove(Vector3.Zero, 0.2f);
        engine.Frames(20);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void A_scene_load_lets_go_of_free_moves_beyond_a_steady_number()
    {
        var engine = new Engine();
        engine.RegisterScene("Arena", () => _ = new GameObject("floor"));
        engine.LoadSceneNow("Arena");
        var dancers = new Transform[300];
        for (var i = 0; i < dancers.Length; i++) dancers[i] = new GameObject("dancer").Transform;
        foreach (var d in dancers) d.StartLocalMove(Vector3.One, 0.1f);
        engine.Frames(10);
        // 300 is below the limit of 1024, so nothing is dropped until the scene load.
        Assert.Equal(300, engine.Tweens.FreeCounts.localMoves);
        engine.LoadSceneNow("Arena");
        // The load cuts the list to 128 and lets go of the other 172.
        Assert.Equal(128, engine.Tweens.FreeCounts.localMoves);
    }

    /// <summary>
    /// Kept out of line so that no local in the calling test holds the owner during the collection.
    /// The lambda captures the owner through KeepAlive, so the tween's completion is the only
    /// strong path to it once this returns.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference StartAndKillAMoveWithACompletion(Transform t)
    {
        var owner = new object();
        t.StartLocalMove(Vector3.One, 1f, () => GC.KeepAlive(owner));
        return new WeakReference(owner);
    }

    [Fact]
    public void A_killed_move_waiting_for_reuse_keeps_nothing_its_completion_held()
    {
        var engine = new Engine();
        var t = new GameObject("dancer").Transform;
        var owner = StartAndKillAMoveWithACompletion(t);
        engine.Frames(5);
        // Five frames into a 60-frame move, so the completion has not run and the kill itself has
        // to drop it.
        t.KillTweens();
        engine.Frames(2);
        Assert.Equal(1, engine.Tweens.FreeCounts.localMoves);
        // A full blocking collection, repeated after the finalizers, so an owner still alive
        // afterwards is held by a real reference rather than waiting to be collected.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.False(owner.IsAlive, "the kept move still holds what its completion would have run");
    }
}
