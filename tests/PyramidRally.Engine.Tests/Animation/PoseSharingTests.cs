using System.Numerics;
using PyramidRally.Engine.Animation;

namespace PyramidRally.Engine.Tests.Animation;

/// <summary>
/// Animators sharing one controller share its samples (one per state and time); the bones they pose are exactly the
/// bones each would pose with a controller of its own, through switches, blends and speeds.
/// </summary>
public sealed class PoseSharingTests
{
    private const float Dt = 1f / 60f;

    private sealed class Counter
    {
        public int Samples;
    }

    private static AnimatorController MakeController(Counter counter)
    {
        var c = new AnimatorController("crowd", new[] { "Hips", "Arm", "Hand" });
        c.AddState("Run", new ProceduralClip("run", 0.8f, (t, p) =>
        {
            counter.Samples++;
            p.SetRotation(0, 0, 360f * t / 0.8f, 0);
            p.SetRotation(1, 30f * MathF.Sin(t * 7.85f), 0, 10f);
            p.SetOffset(2, new Vector3(0, 0.05f * t, 0));
        }));
        c.AddState("Cheer", new ProceduralClip("cheer", 0.5f, (t, p) =>
        {
            counter.Samples++;
            p.SetRotation(1, -80f, 20f * t, 0);
            p.SetRotation(2, 0, 0, 45f * t);
        }));
        c.AddState("Jump", new ProceduralClip("jump", 0.4f, (t, p) =>
        {
            counter.Samples++;
            p.SetOffset(0, new Vector3(0, MathF.Sin(t * 7.85f) * 0.4f, 0));
        }), loop: false, returnToPrevious: true);
        c.DefaultState = "Run";
        return c;
    }

    private sealed class Crowd
    {
        public readonly Engine Engine;
        public readonly List<Animator> Animators = new();
        public readonly List<Transform[]> Bones = new();
        public readonly List<Transform> Held = new();
        public readonly Counter Counter = new();

        /// <param name="rests">How many different rest placements the dancers' arms come in (one: all alike).</param>
        public Crowd(int dancers, bool shared, int rests = 1)
        {
            Engine = new Engine(new EngineOptions { PoseBones = true });
            var one = MakeController(Counter);
            for (var i = 0; i < dancers; i++)
            {
                var root = new GameObject("Dancer" + i);
                var hips = new GameObject("Hips");
                hips.Transform.SetParent(root.Transform, false);
                var arm = new GameObject("Arm");
                arm.Transform.SetParent(hips.Transform, false);
                arm.Transform.LocalPosition = new Vector3(0.3f, 0.5f + 0.1f * (i % rests), 0);
                arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f * (i % rests));
                var hand = new GameObject("Hand");
                hand.Transform.SetParent(arm.Transform, false);
                hand.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
                // Something held in the hand: not a bone, but placed by the bones above it.
                var held = new GameObject("Pompom");
                held.Transform.SetParent(hand.Transform, false);
                held.Transform.LocalPosition = new Vector3(0, -0.1f, 0.05f);
                Held.Add(held.Transform);
                var animator = root.AddComponent<Animator>();
                animator.Controller = shared ? one : MakeController(Counter);
                Animators.Add(animator);
                Bones.Add(new[] { hips.Transform, arm.Transform, hand.Transform });
            }
        }

        /// <summary>The same script for both crowds: groups of dancers switched together, some alone, some faster.</summary>
        public void Step(int frame)
        {
            for (var i = 0; i < Animators.Count; i++)
            {
                var a = Animators[i];
                if (frame == 10 + i % 4 * 7) a.SetTrigger("Cheer");
                if (frame == 50 + i % 3 * 5) a.SetTrigger("Jump");
                if (frame == 90 && i % 5 == 0) a.Speed = 1.5f;
                if (frame == 120 + i % 2) a.SetTrigger("Run");
            }
            Engine.Step(Dt);
        }
    }

    [Theory]
    [InlineData(12, 1)]
    [InlineData(40, 1)]
    [InlineData(40, 3)]
    public void Shared_samples_pose_the_bones_as_individual_posing_does(int dancers, int rests)
    {
        // With several rests, dancers at one state and time share the sample but not the bones' placement.
        var shared = new Crowd(dancers, shared: true, rests);
        var alone = new Crowd(dancers, shared: false, rests);
        for (var frame = 0; frame < 200; frame++)
        {
            shared.Step(frame);
            alone.Step(frame);
            for (var i = 0; i < dancers; i++)
                for (var b = 0; b < 3; b++)
                {
                    var s = shared.Bones[i][b];
                    var a = alone.Bones[i][b];
                    Assert.True(s.LocalRotation.Equals(a.LocalRotation), $"frame {frame}, dancer {i}, bone {b}: {s.LocalRotation} against {a.LocalRotation}");
                    Assert.True(s.LocalPosition.Equals(a.LocalPosition), $"frame {frame}, dancer {i}, bone {b}: {s.LocalPosition} against {a.LocalPosition}");
                }
        }
        // Dancers switched together sat at one time in one state: they shared the sampling.
        Assert.True(shared.Counter.Samples * 3 < alone.Counter.Samples, $"shared {shared.Counter.Samples} samples, alone {alone.Counter.Samples}");
    }

    /// <summary>How a crowd's bones are looked at between steps.</summary>
    public enum Look
    {
        /// <summary>Each bone's local placement every step (as a renderer does).</summary>
        LocalEveryStep,
        /// <summary>Every 7th step only.</summary>
        LocalEverySeventh,
        /// <summary>Only the held things' world positions, every 5th step.</summary>
        HeldWorldEveryFifth,
        /// <summary>Nothing until the end.</summary>
        AtTheEnd,
        /// <summary>A bone changed from outside every 9th step (the change must land on top of the newest pose).</summary>
        TurnedFromOutside,
    }

    [Theory]
    [InlineData(Look.LocalEverySeventh)]
    [InlineData(Look.HeldWorldEveryFifth)]
    [InlineData(Look.AtTheEnd)]
    [InlineData(Look.TurnedFromOutside)]
    public void Bones_looked_at_late_show_what_bones_looked_at_every_step_show(Look look)
    {
        // A pose is written to the bones when they are next looked at: whenever that is, they show (bit for bit) what
        // they show in a crowd whose every bone is read after every step.
        const int dancers = 24;
        var late = new Crowd(dancers, shared: true, rests: 2);
        var each = new Crowd(dancers, shared: true, rests: 2);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        for (var frame = 0; frame < 200; frame++)
        {
            late.Step(frame);
            each.Step(frame);
            for (var i = 0; i < dancers; i++)
                foreach (var bone in each.Bones[i]) _ = (bone.LocalRotation, bone.LocalPosition);
            var compare = frame == 199;
            switch (look)
            {
                case Look.LocalEverySeventh:
                    compare |= frame % 7 == 3;
                    break;
                case Look.HeldWorldEveryFifth:
                    if (frame % 5 != 2) break;
                    for (var i = 0; i < dancers; i++)
                        Assert.True(late.Held[i].Position.Equals(each.Held[i].Position), $"frame {frame}, dancer {i}: held at {late.Held[i].Position} against {each.Held[i].Position}");
                    break;
                case Look.TurnedFromOutside:
                    if (frame % 9 != 4) break;
                    for (var i = 0; i < dancers; i += 3)
                    {
                        late.Bones[i][1].Rotate(Vector3.UnitX, 17f);
                        each.Bones[i][1].Rotate(Vector3.UnitX, 17f);
                        late.Bones[i][2].LocalRotation = turn;
                        each.Bones[i][2].LocalRotation = turn;
                    }
                    compare |= frame % 18 == 13;
                    break;
            }
            if (!compare) continue;
            for (var i = 0; i < dancers; i++)
            {
                Assert.True(late.Held[i].Position.Equals(each.Held[i].Position), $"frame {frame}, dancer {i}: held at {late.Held[i].Position} against {each.Held[i].Position}");
                for (var b = 0; b < 3; b++)
                {
                    var l = late.Bones[i][b];
                    var e = each.Bones[i][b];
                    Assert.True(l.LocalRotation.Equals(e.LocalRotation), $"frame {frame}, dancer {i}, bone {b}: {l.LocalRotation} against {e.LocalRotation}");
                    Assert.True(l.LocalPosition.Equals(e.LocalPosition), $"frame {frame}, dancer {i}, bone {b}: {l.LocalPosition} against {e.LocalPosition}");
                }
            }
        }
    }

    [Fact]
    public void A_pose_not_looked_at_is_not_worked_out_and_the_next_look_shows_the_newest()
    {
        // Past frame 130 the script switches nothing: no blend needs a sample.
        var crowd = new Crowd(1, shared: true);
        var arm = crowd.Bones[0][1];
        for (var frame = 0; frame < 140; frame++)
        {
            crowd.Step(frame);
            _ = arm.LocalRotation;
        }
        var before = arm.LocalRotation;
        var samples = crowd.Counter.Samples;
        for (var frame = 140; frame < 170; frame++) crowd.Step(frame);
        // Thirty steps whose poses nobody read sampled nothing; the look samples the newest once.
        Assert.Equal(samples, crowd.Counter.Samples);
        var shown = arm.LocalRotation;
        Assert.Equal(samples + 1, crowd.Counter.Samples);
        Assert.False(shown.Equals(before));
        var fresh = new Crowd(1, shared: true);
        for (var frame = 0; frame < 170; frame++)
        {
            fresh.Step(frame);
            _ = fresh.Bones[0][1].LocalRotation;
        }
        Assert.True(shown.Equals(fresh.Bones[0][1].LocalRotation));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Samples_prepared_while_loading_are_the_table_the_animators_then_pose_from(bool poseBones)
    {
        var prepared = new Crowd(3, shared: true);
        var plain = new Crowd(3, shared: true);
        prepared.Engine.PoseBones = poseBones;
        plain.Engine.PoseBones = poseBones;
        var controller = prepared.Animators[0].Controller!;
        prepared.Animators[0].PrepareSamples();
        // Made only where animators pose bones: a run that never poses keeps none.
        Assert.Equal(poseBones, prepared.Engine.State<PoseSamples>().Holds(controller));
        for (var f = 0; f < 90; f++)
        {
            prepared.Engine.Step(Dt);
            plain.Engine.Step(Dt);
            if (f == 30) foreach (var c in new[] { prepared, plain }) c.Animators[1].SetTrigger("Cheer");
            for (var d = 0; d < 3; d++)
                for (var b = 0; b < 3; b++)
                {
                    Assert.Equal(plain.Bones[d][b].LocalRotation, prepared.Bones[d][b].LocalRotation);
                    Assert.Equal(plain.Bones[d][b].LocalPosition, prepared.Bones[d][b].LocalPosition);
                }
        }
        Assert.Equal(plain.Counter.Samples, prepared.Counter.Samples);
    }
}
