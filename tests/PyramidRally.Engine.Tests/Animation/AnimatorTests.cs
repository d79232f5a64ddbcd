/*
 * Tests the Animator by stepping a real engine in fixed frames and reading back state names,
 * normalised times and bone transforms. MakeController supplies states whose poses are plain
 * functions of time, and MakeRig hangs bone B under bone A under a root that carries the animator,
 * so expected angles can be worked out by hand. A test sets a trigger or calls Play, runs the rig
 * for some seconds and compares. The engine has to be made before the game objects, which are
 * created without naming one.
 */
using System.Numerics;
using PyramidRally.Engine.Animation;

namespace PyramidRally.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Seconds per frame. The expected values rest on it: one step turns A by 9 degrees in "Loop"
    /// and moves the normalised time of a half-second clip by 0.2.
    /// </summary>
    private const float Dt = 0.1f;

    // Bone "A" turns about y by 90 degrees a second in "Loop"; "Other" holds A at 40 degrees about x and lifts B.
    private static AnimatorController MakeController()
    {
        // The clips address bones by their place in this array: 0 is A, 1 is B.
        var c = new AnimatorController("test", new[] { "A", "B" });
        c.AddState("Loop", new ProceduralClip("loop", 1f, (t, p) => p.SetRotation(0, 0, 90f * t, 0)));
        // The pose ignores t, so "Other" looks the same at any time and a finished blend into it
        // has one exact target.
        c.AddState("Other", new ProceduralClip("other", 0.5f, (t, p) =>
        {
            p.SetRotation(0, 40f, 0, 0);
            p.SetOffset(1, new Vector3(0, 0.25f, 0));
        }));
        // The three one-shots differ in what follows: "Once" returns to the state before it,
        // "OnceThenOther" names its successor, and "Hold" has neither and stays at its end.
        c.AddState("Once", new ProceduralClip("once", 0.5f, (t, p) => p.SetRotation(0, 0, 0, 30f)), loop: false, returnToPrevious: true);
        c.AddState("OnceThenOther", new ProceduralClip("once2", 0.5f, (t, p) => { }), loop: false, nextState: "Other");
        c.AddState("Hold", new ProceduralClip("hold", 0.5f, (t, p) => { }), loop: false);
        c.DefaultState = "Loop";
        return c;
    }

    /// <summary>
    /// Run steps the whole engine and not the animator alone, so cameras, new objects and delayed
    /// destruction take part as they would in a game.
    /// </summary>
    private sealed class Rig
    {
        public required Engine Engine { get; init; }
        public required Animator Animator { get; init; }
        public required Transform A { get; init; }
        public required Transform B { get; init; }

        public void Run(float seconds)
        {
            // Rounded because a float quotient can fall just below a whole number, and cutting it
            // off would lose a frame. Seconds that are no multiple of Dt become the nearest number
            // of steps.
            var steps = (int)MathF.Round(seconds / Dt);
            for (var i = 0; i < steps; i++) Engine.Step(Dt);
        }
    }

    private static Rig MakeRig()
    {
        var engine = new Engine();
        var root = new GameObject("Root");
        var a = new GameObject("A");
        a.Transform.SetParent(root.Transform, false);
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform, false);
        // B's rest position. Clip offsets are added to it, so "Other" lifts B to 1.25.
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        var animator = root.AddComponent<Animator>();
        animator.Controller = MakeController();
        return new Rig { Engine = engine, Animator = animator, A = a.Transform, B = b.Transform };
    }

    /// <summary>
    /// The angle is in degrees. The tolerance leaves room for float error yet is far smaller than
    /// the 9 degrees of a single step.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_trigger_stays_set_until_a_switch_uses_it()
    {
        var rig = MakeRig();
        rig.Run(Dt);
        // A disabled animator looks at no triggers, so five frames pass without using this one up.
        // It takes effect in the first frame after enabling.
        rig.Animator.Enabled = false;
        rig.Animator.SetTrigger("Other");
        rig.Run(0.5f);
        Assert.Equal("Loop", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.IsTriggerSet("Other"));

        rig.Animator.Enabled = true;
        rig.Run(Dt);
        Assert.Equal("Other", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.IsTriggerSet("Other"));
    }

    [Fact]
    public void A_trigger_set_before_the_first_frame_is_used_in_it()
    {
        var rig = MakeRig();
        rig.Animator.SetTrigger("Other");
        rig.Run(Dt);
        // The new state is reported as current from the frame that uses the trigger, while the
        // blend into it may still be running.
        Assert.True(rig.Animator.GetCurrentStateInfo(0).IsName("Other"));
    }

    [Fact]
    public void Resetting_clears_a_trigger_not_yet_used()
    {
        var rig = MakeRig();
        rig.Animator.SetTrigger("Other");
        rig.Animator.ResetTrigger("Other");
        rig.Run(0.3f);
        Assert.Equal("Loop", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.IsTriggerSet("Other"));
    }

    [Fact]
    public void A_trigger_naming_the_current_state_is_used_up_without_restarting_it()
    {
        var rig = MakeRig();
        rig.Run(0.5f);
        rig.Animator.SetTrigger("Loop");
        rig.Run(Dt);
        Assert.False(rig.Animator.IsTriggerSet("Loop"));
        Assert.False(rig.Animator.IsInTransition);
        // 0.5 s plus one step of 0.1 s on a clip of one second. A restart would have thrown the
        // first five steps away.
        Assert.Equal(0.6f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Two_triggers_in_one_frame_switch_one_after_the_other()
    {
        var rig = MakeRig();
        // "Once" is set first, yet "Other" is entered first, so the triggers are not served in the
        // order they were set. One is used per frame and the other stays set for the next.
        rig.Animator.SetTrigger("Once");
        rig.Animator.SetTrigger("Other");
        rig.Run(Dt);
        Assert.Equal("Other", rig.Animator.CurrentStateName);
        rig.Run(Dt);
        Assert.Equal("Once", rig.Animator.CurrentStateName);
    }

    /// <summary>
    /// The expected value is seconds * speed / clip length: "Other" gives 1.2 / 0.5 = 2.4. For the
    /// one-shot "Hold" 2.0 / 0.5 would be 4, but its time is held at 1.
    /// </summary>
    [Theory]
    [InlineData("Loop", 1f, 2.5f, 2.5f)]      // loops grow past 1
    [InlineData("Other", 1f, 1.2f, 2.4f)]     // length 0.5
    [InlineData("Loop", 2f, 1.0f, 2.0f)]      // playback speed scales time
    [InlineData("Loop", 0.5f, 1.0f, 0.5f)]
    [InlineData("Hold", 1f, 0.3f, 0.6f)]
    [InlineData("Hold", 1f, 2.0f, 1.0f)]      // a one-shot stops at 1
    [InlineData("Hold", 3f, 1.0f, 1.0f)]
    public void Normalised_time_of_the_current_state(string state, float speed, float seconds, float expected)
    {
        var rig = MakeRig();
        rig.Animator.Speed = speed;
        rig.Animator.Play(state);
        rig.Run(seconds);
        var info = rig.Animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName(state));
        Assert.Equal(expected, info.NormalizedTime, 3);
    }

    [Fact]
    public void A_finished_one_shot_reads_exactly_one()
    {
        var rig = MakeRig();
        rig.Animator.Play("Hold");
        rig.Run(0.7f);
        // Compared without a tolerance: 0.7 s on a half-second clip must be cut to exactly 1, so
        // that code may test for a finished one-shot by comparing with 1.
        Assert.Equal(1.0f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.False(rig.Animator.GetCurrentStateInfo(0).Loop);
    }

    [Theory]
    [InlineData("Once", "Other")]           // back to the state before it
    [InlineData("OnceThenOther", "Other")]  // to the state it names
    public void A_one_shot_goes_on_to_its_follow_up_when_done(string oneShot, string expected)
    {
        var rig = MakeRig();
        // Enters "Other" first so that the state before the one-shot is not the default "Loop"; a
        // wrong return to the default would then show.
        rig.Animator.SetTrigger("Other");
        rig.Run(0.3f);
        rig.Animator.SetTrigger(oneShot);
        rig.Run(0.3f);
        Assert.Equal(oneShot, rig.Animator.CurrentStateName);
        // The one-shot lasts 0.5 s. It is still current after 0.3 s, and this brings it to 0.7 s,
        // past its end.
        rig.Run(0.4f);
        Assert.Equal(expected, rig.Animator.CurrentStateName);
    }

    [Fact]
    public void A_bone_is_the_first_object_of_its_name_depth_first_and_a_missing_one_is_skipped()
    {
        var engine = new Engine();
        var root = new GameObject("Root");
        var branch = new GameObject("Branch");
        branch.Transform.SetParent(root.Transform, false);
        // This A sits one level deeper but in the first branch. A search level by level would find
        // the other A first, so the two orders give different results.
        var deep = new GameObject("A");
        deep.Transform.SetParent(branch.Transform, false);
        var later = new GameObject("A");
        later.Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.Controller = MakeController(); // bones "A" and "B"; there is no "B" here
        engine.Step(Dt);
        // One step of "Loop" is 90 * 0.1 = 9 degrees. The second A and the root must stay as they
        // were, and the missing B must not stop A from being posed.
        AssertRotation(MathUtil.Euler(0, 9f, 0), deep.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, later.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, root.Transform.LocalRotation);
    }

    [Fact]
    public void The_blend_passes_between_the_poses_and_ends_on_the_new_state()
    {
        var rig = MakeRig();
        rig.Run(Dt);
        AssertRotation(MathUtil.Euler(0, 9f, 0), rig.A.LocalRotation);

        rig.Animator.SetTrigger("Other");
        rig.Run(Dt);
        Assert.True(rig.Animator.IsInTransition);
        var target = MathUtil.Euler(40f, 0, 0);
        var from = MathUtil.Euler(0, 9f, 0);
        var mid = rig.A.LocalRotation;
        // After one step the pose must be more than a degree away from both ends, so it is a real
        // mixture and not a jump.
        Assert.True(MathUtil.Angle(mid, target) > 1f && MathUtil.Angle(mid, from) > 1f, $"mid-blend pose {mid}");

        rig.Run(Dt);
        // The blend is still running after one step and over after two. Changing Dt or the blend
        // length moves these checks.
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal("Other", rig.Animator.CurrentStateName);
        AssertRotation(target, rig.A.LocalRotation);
        Assert.Equal(1.25f, rig.B.LocalPosition.Y, 4); // rest 1 plus the state's offset
    }

    [Fact]
    public void Without_posing_only_the_state_time_advances()
    {
        var rig = MakeRig();
        // The switch belongs to the engine, not to one animator. Triggers and time still work, 0.6
        // / 0.5 = 1.2, while the bones keep their rest pose.
        rig.Animator.Engine.PoseBones = false;
        rig.Animator.SetTrigger("Other");
        rig.Run(0.6f);
        Assert.Equal("Other", rig.Animator.CurrentStateName);
        Assert.Equal(1.2f, rig.Animator.NormalizedTime, 3);
        Assert.Equal(Quaternion.Identity, rig.A.LocalRotation);
        Assert.Equal(new Vector3(0, 1, 0), rig.B.LocalPosition);
    }

    [Theory]
    [InlineData(0f, true)]     // the camera looks at the rig
    [InlineData(180f, false)]  // the camera looks away
    public void An_animator_culled_off_screen_skips_posing(float cameraYaw, bool posed)
    {
        var rig = MakeRig();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // Ten units in front of the rig on the negative z side, so a yaw of 0 looks at it and 180
        // turns the camera's back to it.
        cam.Transform.Position = new Vector3(0, 1, -10);
        cam.Transform.Rotation = MathUtil.Euler(0, cameraYaw, 0);
        rig.Animator.CullWhenOffscreen = true;
        rig.Run(0.5f);
        Assert.Equal(posed, rig.Animator.PosedLastUpdate);
        // After 0.5 s the loop stands at 45 degrees, so more than one degree away from identity
        // means that the bone was posed.
        Assert.Equal(posed, MathUtil.Angle(Quaternion.Identity, rig.A.LocalRotation) > 1f);
        Assert.Equal(0.5f, rig.Animator.NormalizedTime, 3);
    }

    [Fact]
    public void The_culling_follows_the_cameras_as_they_come_and_go()
    {
        // The culling looks at the engine's cameras each frame: one that looks away culls, one destroyed, retired or
        // switched off no longer counts (with no camera left every animator is seen), one revived counts again.
        var rig = MakeRig();
        rig.Animator.CullWhenOffscreen = true;
        // There is no camera yet, and an animator that may be culled is posed all the same.
        rig.Run(0.1f);
        Assert.True(rig.Animator.PosedLastUpdate);
        // Adds a camera that looks away from the rig. As the scene's sole active camera it gets
        // the animator culled.
        Camera AddAway()
        {
            var cam = new GameObject("Away").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1, -10);
            cam.Transform.Rotation = MathUtil.Euler(0, 180f, 0);
            return cam;
        }
        var away = AddAway();
        rig.Run(0.1f);
        Assert.False(rig.Animator.PosedLastUpdate);
        away.Enabled = false;
        rig.Run(0.1f);
        Assert.True(rig.Animator.PosedLastUpdate);
        away.Enabled = true;
        rig.Run(0.1f);
        Assert.False(rig.Animator.PosedLastUpdate);
        rig.Engine.RetireNow(away.GameObject);
        rig.Run(0.1f);
        Assert.True(rig.Animator.PosedLastUpdate);
        rig.Engine.Revive(away.GameObject, null);
        rig.Run(0.1f);
        Assert.False(rig.Animator.PosedLastUpdate);
        EngineObject.Destroy(away.GameObject);
        rig.Run(0.2f); // gone at the end of the first of the two
        Assert.True(rig.Animator.PosedLastUpdate);
        // A camera added after the earlier one was destroyed must count as well, so the set of
        // cameras may not be remembered from before.
        AddAway();
        rig.Run(0.1f);
        Assert.False(rig.Animator.PosedLastUpdate);
    }

    [Fact]
    public void A_copied_object_plays_on_its_own()
    {
        var rig = MakeRig();
        rig.Run(0.3f);
        // The copy brings its own A and B along with the animator. The trigger below is set on the
        // copy alone and must not reach the original.
        var copy = EngineObject.Instantiate(rig.Animator.GameObject).GetComponent<Animator>()!;
        copy.SetTrigger("Other");
        rig.Run(Dt);
        Assert.Equal("Other", copy.CurrentStateName);
        Assert.Equal("Loop", rig.Animator.CurrentStateName);
        Assert.Equal(0.4f, rig.Animator.NormalizedTime, 3);
        // Its bones too: the original's show the loop as an animator left alone shows it, whatever the copy blends.
        var alone = MakeRig();
        // Brings the lone rig to the original's 0.3 + 0.1 s. Both then take one more step, and
        // after five equal steps each the poses can be compared exactly, without a tolerance.
        alone.Run(0.4f);
        rig.Run(Dt);
        alone.Run(Dt);
        Assert.Equal(alone.A.LocalRotation, rig.A.LocalRotation);
        Assert.Equal(alone.B.LocalPosition, rig.B.LocalPosition);
        var copiedB = copy.GameObject.Transform.Find("A/B")!;
        // The copy's B has been lifted by "Other", while the original's stays at its rest height.
        Assert.NotEqual(rig.B.LocalPosition, copiedB.LocalPosition);
    }

    [Theory]
    [InlineData(10f, 8)]   // large on the screen: every frame
    [InlineData(50f, 4)]   // small: every 2nd frame
    [InlineData(120f, 2)]  // a few dozen pixels: every 4th frame
    public void Far_animators_pose_less_often(float distance, int posedOfEight)
    {
        var rig = MakeRig();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        // Keeps a rig 120 units away inside the camera's range, so that the distance lowers its
        // pose rate and does not hide it.
        cam.FarClip = 1000f;
        cam.Transform.Position = new Vector3(0, 1, -distance);
        rig.Animator.CullWhenOffscreen = true;
        rig.Run(0.5f);
        var posed = 0;
        // Eight is a multiple of 1, 2 and 4, so the count does not depend on which frame the
        // animator's turn falls.
        for (var i = 0; i < 8; i++)
        {
            rig.Engine.Step(Dt);
            if (rig.Animator.PosedLastUpdate) posed++;
        }
        Assert.Equal(posedOfEight, posed);
        // Time runs on at its own rate whatever the pose rate.
        Assert.Equal(1.3f, rig.Animator.NormalizedTime, 3);
    }

    // Which of a row of far figures (posed every 4th frame) posed on each of eight steps, in a world of its own.
    private static bool[,] FarPosingPattern(int figures)
    {
        var engine = new Engine();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 1000f;
        cam.Transform.Position = new Vector3(0, 1, -120f);
        var controller = MakeController();
        var animators = new Animator[figures];
        for (var f = 0; f < figures; f++)
        {
            var root = new GameObject("Root" + f);
            // The row is 3.5 units long for eight figures, little against the 120 to the camera,
            // so all of them fall under the same pose rate.
            root.Transform.Position = new Vector3(f * 0.5f, 0, 0);
            new GameObject("A").Transform.SetParent(root.Transform, false);
            animators[f] = root.AddComponent<Animator>();
            animators[f].Controller = controller;
            animators[f].CullWhenOffscreen = true;
        }
        // Lets five steps pass before recording, so the frames in which the figures start up are
        // left out.
        for (var i = 0; i < 5; i++) engine.Step(Dt);
        // The first index is the step, the second the figure.
        var posed = new bool[8, figures];
        for (var i = 0; i < 8; i++)
        {
            engine.Step(Dt);
            for (var f = 0; f < figures; f++) posed[i, f] = animators[f].PosedLastUpdate;
        }
        return posed;
    }

    [Fact]
    public void Far_figures_pose_on_the_same_steps_in_every_run_and_not_all_at_once()
    {
        const int figures = 8;
        var first = FarPosingPattern(figures);
        // A second world built the same way (other objects, other addresses) poses the same figures on the same steps:
        // a window run and its replay show the same poses.
        Assert.Equal(first, FarPosingPattern(figures));
        // The figures take turns: no step poses all of them or none of them, and each poses every 4th step.
        for (var i = 0; i < 8; i++)
        {
            var count = 0;
            for (var f = 0; f < figures; f++) count += first[i, f] ? 1 : 0;
            // With eight figures, between 1 and 7 may pose on a step.
            Assert.InRange(count, 1, figures - 1);
        }
        for (var f = 0; f < figures; f++)
        {
            var count = 0;
            for (var i = 0; i < 8; i++) count += first[i, f] ? 1 : 0;
            Assert.Equal(2, count);
        }
    }

    [Fact]
    public void Animators_sharing_a_controller_get_the_pose_of_their_own_state_and_time()
    {
        var controller = MakeController();
        var first = MakeRig();
        // Replaces the controller MakeRig made, before the first step, so that all the animators
        // here share one. Anything kept in the shared controller, such as a pose worked out for
        // one animator, must not be shown by another with a different state or time.
        first.Animator.Controller = controller;
        var second = new GameObject("Root2");
        var a2 = new GameObject("A");
        a2.Transform.SetParent(second.Transform, false);
        var b2 = new GameObject("B");
        b2.Transform.SetParent(a2.Transform, false);
        var third = new GameObject("Root3");
        var a3 = new GameObject("A");
        a3.Transform.SetParent(third.Transform, false);
        first.Run(0.3f);
        // The second starts 0.3 s later in the same state; the third is in another state at the second's time.
        var late = second.AddComponent<Animator>();
        late.Controller = controller;
        var other = third.AddComponent<Animator>();
        other.Controller = controller;
        other.Play("Other");
        first.Run(0.2f);

        // The first has run 0.3 + 0.2 s and stands at 45 degrees; the second has run 0.2 s and
        // stands at 18. The third holds its fixed 40 degrees about x.
        AssertRotation(MathUtil.Euler(0, 90f * 0.5f, 0), first.A.LocalRotation);
        AssertRotation(MathUtil.Euler(0, 90f * 0.2f, 0), a2.Transform.LocalRotation);
        AssertRotation(MathUtil.Euler(40f, 0, 0), a3.Transform.LocalRotation);

        // Started together, two animators show one pose.
        var together = new GameObject("Root4");
        var a4 = new GameObject("A");
        a4.Transform.SetParent(together.Transform, false);
        var same = together.AddComponent<Animator>();
        same.Controller = controller;
        // Play starts the state from zero even when it is already current, unlike a trigger. The
        // late animator had 0.2 s behind it, yet after 0.4 s more it must show 36 degrees like the
        // new one, not 54.
        late.Play("Loop");
        same.Play("Loop");
        first.Run(0.4f);
        AssertRotation(a2.Transform.LocalRotation, a4.Transform.LocalRotation);
        AssertRotation(MathUtil.Euler(0, 90f * 0.4f, 0), a4.Transform.LocalRotation);
    }
}
