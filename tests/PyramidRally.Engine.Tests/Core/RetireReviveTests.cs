using System.Numerics;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.Tests.Tweening;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Engine.Tests.Core;

/// <summary>An object kept for reuse leaves the world as a destroyed one does and comes back as a new one enters.</summary>
public class RetireReviveTests
{
    private static (GameObject go, SphereCollider collider) Made(string name, List<string> calls)
    {
        var go = new GameObject(name);
        go.AddComponent<UpdateHook>().OnUpdate = () => calls.Add(name);
        var c = go.AddComponent<SphereCollider>();
        c.Radius = 1f;
        c.IsTrigger = true;
        return (go, c);
    }

    [Theory]
    [InlineData(0)] // revived in a later frame
    [InlineData(-1)] // revived in the frame it was retired
    public void A_revived_object_is_called_and_numbered_after_those_made_before_it(int frameBetween)
    {
        var engine = new Engine();
        var calls = new List<string>();
        var (a, ca) = Made("a", calls);
        var (b, cb) = Made("b", calls);
        engine.Step(TweenTestKit.Dt);
        Assert.Equal(new[] { "a", "b" }, calls);
        a.Transform.TweenMove(new Vector3(9, 0, 0), 1f);

        engine.RetireNow(a);
        if (frameBetween == 0)
        {
            calls.Clear();
            engine.Step(TweenTestKit.Dt);
            Assert.Equal(new[] { "b" }, calls);
            Assert.DoesNotContain(ca, PhysicsQuery.OverlapSphere(Vector3.Zero, 0.5f));
            Assert.DoesNotContain(a, engine.Scene.Roots);
        }
        var before = a.Transform.Position;
        var parent = new GameObject("parent").Transform;
        engine.Revive(a, parent);
        calls.Clear();
        engine.Step(TweenTestKit.Dt);
        Assert.Equal(new[] { "b", "a" }, calls);
        Assert.True(ca.Serial > cb.Serial);
        Assert.Contains(ca, PhysicsQuery.OverlapSphere(Vector3.Zero, 0.5f));
        Assert.Equal(1, engine.Physics.Colliders.Count(c => c == ca));
        Assert.Same(parent, a.Transform.Parent);
        // Its tween stopped when it was retired.
        Assert.Equal(before, a.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => engine.Revive(a, null));
    }

    /// <summary>A small crowd with tweens on every kind of target, inside the retired tree and outside it.</summary>
    private static (Engine engine, GameObject root, List<Tween> tweens, List<string> calls) Crowd()
    {
        var engine = new Engine();
        var calls = new List<string>();
        var tweens = new List<Tween>();
        var root = new GameObject("root");
        var outside = new GameObject("outside");
        var parts = new List<GameObject> { root };
        for (var i = 0; i < 6; i++)
        {
            var go = new GameObject("part" + i);
            go.Transform.SetParent(parts[i / 2].Transform, false);
            go.AddComponent<UpdateHook>().OnUpdate = () => calls.Add(go.Name);
            parts.Add(go);
        }
        for (var i = 0; i < 4; i++)
        {
            var go = new GameObject("other" + i);
            go.AddComponent<UpdateHook>().OnUpdate = () => calls.Add(go.Name);
            tweens.Add(go.Transform.TweenMove(new Vector3(i, 0, 0), 1f));
        }
        foreach (var p in parts)
        {
            tweens.Add(p.Transform.TweenMove(new Vector3(3, 0, 0), 1f));
            tweens.Add(p.Transform.TweenScale(new Vector3(2, 2, 2), 2f));
        }
        tweens.Add(outside.Transform.TweenRotate(new Vector3(0, 90, 0), 1f));
        // One that ended already and one on a part's own component.
        var done = parts[3].Transform.TweenMove(Vector3.One, 1f);
        done.Kill();
        tweens.Add(done);
        tweens.Add(parts[4].GetComponent<UpdateHook>()!.Transform.TweenLocalMove(Vector3.One, 1f));
        engine.Step(TweenTestKit.Dt);
        return (engine, root, tweens, calls);
    }

    [Fact]
    public void A_retire_stops_the_tweens_of_its_whole_tree_alone_and_keeps_the_others_running_in_order()
    {
        // The one pass over the tweens against killing each object and component of the tree in turn.
        var (engine, root, tweens, calls) = Crowd();
        var (plainEngine, plainRoot, plainTweens, plainCalls) = Crowd();
        engine.RetireNow(root);
        plainEngine.MakeCurrent();
        void KillEach(Transform t)
        {
            t.GameObject.KillTweens();
            foreach (var c in t.GameObject.Components) c.KillTweens();
            foreach (var child in t.Children) KillEach(child);
        }
        KillEach(plainRoot.Transform);
        plainEngine.RetireNow(plainRoot);
        Assert.Equal(plainTweens.Select(t => t.IsActive), tweens.Select(t => t.IsActive));
        Assert.Contains(tweens, t => t.IsActive);
        Assert.Contains(tweens, t => !t.IsActive);
        // The behaviours left are called in the order they were before.
        calls.Clear();
        plainCalls.Clear();
        engine.Step(TweenTestKit.Dt);
        plainEngine.Step(TweenTestKit.Dt);
        Assert.Equal(new[] { "other0", "other1", "other2", "other3" }, calls);
        Assert.Equal(plainCalls, calls);
    }

    /// <summary>
    /// Twelve objects, each with a child; those at <paramref name="retired"/> retire at the end of frame 2, either
    /// all due together (scheduled) or one by one (retired at once in that order). The one at
    /// <paramref name="revivedInCallback"/> (retired before it in the same frame) comes back from the callback of the
    /// last one retired; the first retired comes back after frame 3, and after frame 4 another object alone is
    /// retired at once. Every frame's update calls and the callbacks are returned.
    /// </summary>
    private static List<string> RetiredInOneFrame(bool together, int[] retired, int revivedInCallback)
    {
        var engine = new Engine();
        var calls = new List<string>();
        var all = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            var go = new GameObject("o" + i);
            var name = go.Name;
            go.AddComponent<UpdateHook>().OnUpdate = () => calls.Add(name);
            // A second behaviour under it, so a tree leaves several lists' entries at once.
            var child = new GameObject(name + "c");
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<UpdateHook>().OnUpdate = () => calls.Add(name + "c");
            all.Add(go);
        }
        engine.Step(TweenTestKit.Dt);
        calls.Add("|");
        void Kept(GameObject go)
        {
            calls.Add("kept " + go.Name);
            if (go == all[retired[^1]]) engine.Revive(all[revivedInCallback], null);
        }
        // Scheduled ones retire as the frame's step ends; the others right after it.
        if (together)
            foreach (var i in retired) engine.ScheduleRetire(all[i], 0f, Kept);
        engine.Step(TweenTestKit.Dt);
        if (!together)
            foreach (var i in retired)
                if (engine.RetireNow(all[i])) Kept(all[i]);
        calls.Add("|");
        engine.Step(TweenTestKit.Dt);
        calls.Add("|");
        engine.Revive(all[retired[0]], null);
        engine.Step(TweenTestKit.Dt);
        calls.Add("|");
        engine.RetireNow(all[11]);
        engine.Step(TweenTestKit.Dt);
        return calls;
    }

    [Theory]
    [InlineData(new[] { 1, 3, 4, 8 }, 3)]
    [InlineData(new[] { 0, 2, 5, 6, 7, 9 }, 5)]
    [InlineData(new[] { 10, 1, 6 }, 1)]
    public void Objects_retired_together_leave_and_rejoin_the_frame_as_when_retired_one_by_one(int[] retired, int revivedInCallback)
    {
        var together = RetiredInOneFrame(together: true, retired, revivedInCallback);
        var oneByOne = RetiredInOneFrame(together: false, retired, revivedInCallback);
        Assert.Equal(oneByOne, together);
        // What that is: the one revived from the callback is called again, after those never retired, once per frame;
        // the first retired joins in frame 3 and stays when another object leaves alone in frame 4.
        var frames = string.Join(" ", together).Split('|', StringSplitOptions.TrimEntries);
        var last = frames[^1].Split(' ');
        Assert.Single(last, n => n == "o" + revivedInCallback);
        Assert.Single(last, n => n == "o" + retired[0]);
        Assert.DoesNotContain("o11", last);
        foreach (var i in retired.Skip(1).Where(i => i != revivedInCallback)) Assert.DoesNotContain("o" + i, last);
        Assert.Equal(12 - retired.Length + 1, frames[2].Split(' ').Count(n => n.StartsWith('o') && !n.EndsWith('c')));
    }

    [Fact]
    public void A_retire_comes_where_a_destroy_would_and_hands_the_object_over()
    {
        var engine = new Engine();
        var calls = new List<string>();
        var (a, _) = Made("a", calls);
        var kept = new List<GameObject>();
        engine.ScheduleRetire(a, 0.5f, kept.Add);
        engine.Frames(29);
        Assert.Empty(kept);
        Assert.Contains(a, engine.Scene.Roots);
        engine.Frames(1);
        Assert.Equal(new[] { a }, kept);
        Assert.False(a.IsGone);
        Assert.DoesNotContain(a, engine.Scene.Roots);
    }
}

/// <summary>
/// A scene that goes: what keeps objects takes them out first, retires still due happen at once, and afterwards the
/// engine holds nothing of the old scene, neither for a retire nor through a kept object.
/// </summary>
public class RetireAcrossSceneLoadTests
{
    private sealed class Keeper
    {
        public readonly List<GameObject> Kept = new();
        public readonly byte[] Weight = new byte[1 << 16];
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference keeper, WeakReference obj) ScheduleInScene(Engine engine)
    {
        var keeper = new Keeper();
        var go = new GameObject("dancer");
        go.Transform.SetParent(new GameObject("crowd").Transform, false);
        engine.ScheduleRetire(go, 30f, g => keeper.Kept.Add(g));
        return (new WeakReference(keeper), new WeakReference(go));
    }

    [Fact]
    public void After_a_scene_load_nothing_of_the_old_scene_is_held_for_a_retire_that_will_never_come()
    {
        var engine = new Engine();
        engine.RegisterScene("Arena", () => _ = new GameObject("floor"));
        engine.LoadSceneNow("Arena");
        var (keeper, obj) = ScheduleInScene(engine);
        engine.Step(TweenTestKit.Dt);
        engine.LoadSceneNow("Arena");
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.False(keeper.IsAlive, "the retire's receiver is still held");
        Assert.False(obj.IsAlive, "the old scene's object is still held");
        // The new scene steps on past the retire's time without it.
        for (var i = 0; i < 60 * 31; i++) engine.Step(TweenTestKit.Dt);
        Assert.NotNull(GameObject.Find("floor"));
    }

    [Fact]
    public void Objects_taken_out_as_the_scene_goes_and_retires_due_later_are_kept_whole_for_the_next_scene()
    {
        var engine = new Engine();
        engine.RegisterScene("Arena", () => _ = new GameObject("floor"));
        engine.LoadSceneNow("Arena");
        var crowd = new GameObject("crowd").Transform;
        var member = new GameObject("member");
        member.Transform.SetParent(crowd, false);
        var collider = member.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        var runner = new GameObject("runner");
        runner.Transform.SetParent(crowd, false);
        var kept = new List<GameObject>();
        var aliveWhenAsked = false;
        void TakeOut()
        {
            aliveWhenAsked = !crowd.IsGone && !member.IsGone;
            Assert.True(engine.RetireNow(member));
            // Taken out once: a second ask finds it out of the world already.
            Assert.False(engine.RetireNow(member));
            kept.Add(member);
        }
        engine.SceneUnloading += TakeOut;
        engine.ScheduleRetire(runner, 30f, kept.Add);
        engine.Step(TweenTestKit.Dt);

        engine.LoadSceneNow("Arena");
        engine.SceneUnloading -= TakeOut;
        Assert.True(aliveWhenAsked, "the scene was whole when the load began");
        Assert.Equal(new[] { member, runner }, kept);
        Assert.True(crowd.IsGone);
        foreach (var go in kept)
        {
            Assert.False(go.IsGone, go.Name + " is kept whole");
            Assert.Null(go.Transform.Parent);
            Assert.DoesNotContain(go, engine.Scene.Roots);
        }

        // Nothing is due any more, and a kept object enters the new scene as a new one would.
        for (var i = 0; i < 60 * 31; i++) engine.Step(TweenTestKit.Dt);
        Assert.Equal(2, kept.Count);
        var parent = new GameObject("new crowd").Transform;
        engine.Revive(member, parent);
        Assert.Same(parent, member.Transform.Parent);
        Assert.Contains(collider, PhysicsQuery.OverlapSphere(parent.Position, 0.5f));
        Assert.Same(member, GameObject.Find("new crowd/member"));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference KeepOneAndDropTheScene(Engine engine, List<GameObject> kept)
    {
        var crowd = new GameObject("crowd");
        var member = new GameObject("member");
        member.Transform.SetParent(crowd.Transform, false);
        // Weighs enough for the check to see whether the old scene's objects are still held.
        crowd.AddComponent<SphereCollider>();
        engine.RetireNow(member);
        kept.Add(member);
        return new WeakReference(crowd);
    }

    [Fact]
    public void A_kept_object_holds_nothing_of_the_scene_it_left()
    {
        var engine = new Engine();
        engine.RegisterScene("Arena", () => _ = new GameObject("floor"));
        engine.LoadSceneNow("Arena");
        var kept = new List<GameObject>();
        var crowd = KeepOneAndDropTheScene(engine, kept);
        engine.Step(TweenTestKit.Dt);
        engine.LoadSceneNow("Arena");
        engine.Step(TweenTestKit.Dt);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.False(crowd.IsAlive, "the kept object still holds the scene it left");
        engine.Revive(kept[0], null);
        Assert.Contains(kept[0], engine.Scene.Roots);
    }
}
