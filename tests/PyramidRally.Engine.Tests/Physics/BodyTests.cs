/*
 * Steps the engine over small scenes of boxes and one-unit capsules and checks where gravity and
 * the push out of solid colliders leave each body. A test builds its scene with Make and
 * MakeRunner, moves or switches bodies through their Transform and Rigidbody, calls Step on the
 * shared m_engine and reads the positions back. A change made by the test shows its effect only
 * after the next Step. The expected numbers follow from the shapes: a runner's centre stops 0.5,
 * its radius, from a wall's face.
 */
using System.Numerics;
using PyramidRally.Engine.Physics;
using static PyramidRally.Engine.Tests.Physics.PhysicsKit;

namespace PyramidRally.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no bodies carry over from one to the
    /// next. The initialiser runs before the test's body, so the engine exists before the first
    /// object, which is made without being handed one.
    /// </summary>
    private readonly Engine m_engine = NewEngine();

    /// <summary>A body shaped like the player's group: a one-unit capsule standing on its object's origin.</summary>
    private static Rigidbody MakeRunner(Vector3 position, bool gravity = true)
    {
        var go = new GameObject("Runner");
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        // Radius 0.5 with height 1 leaves no straight part: the capsule is a ball whose centre is
        // 0.5 above the origin. Its lowest point is the origin itself, so a runner resting on a
        // top at Y 0 reads Y 0.
        capsule.Center = new Vector3(0, 0.5f, 0);
        capsule.Radius = 0.5f;
        capsule.Height = 1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// The box is centred half its thickness below zero, which keeps its top at Y 0 for any
    /// thickness.
    /// </summary>
    private static void MakeFloor(float thickness = 2f) => Make($"box 200,{thickness},200 at 0,{-thickness / 2},0", "Floor");

    [Fact]
    public void A_falling_body_comes_to_rest_on_the_floor_top()
    {
        MakeFloor();
        var rb = MakeRunner(new Vector3(0, 3, 0));
        var lowest = float.MaxValue;
        for (var i = 0; i < 180; i++)
        {
            m_engine.Step(Dt);
            // The lowest point of the whole fall is kept, because a body that sank in and was
            // pushed back up would still pass the check of its final height.
            lowest = MathF.Min(lowest, rb.Transform.Position.Y);
        }
        Assert.Equal(0f, rb.Transform.Position.Y, 3);
        Assert.True(lowest > -1e-3f, $"sank to {lowest}");
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Long_frames_do_not_drop_a_body_through_a_thin_floor()
    {
        // At a speed of 10 one step of 0.25 covers 2.5 units, over twelve times this floor's
        // thickness, so a body could go from wholly above to wholly below without ever overlapping
        // it at the end of a step.
        MakeFloor(thickness: 0.2f);
        var rb = MakeRunner(new Vector3(0, 20, 0));
        for (var i = 0; i < 12; i++) m_engine.Step(0.25f);
        Assert.Equal(0f, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_body_running_into_a_wall_slides_along_it()
    {
        MakeFloor();
        // The near face is at 5.5 - 0.5 = 5, so the runner's origin may come no further than 5 -
        // 0.5 = 4.5.
        var wall = Make("box 1,10,100 at 5.5,5,0", "Wall");
        var rb = MakeRunner(new Vector3(3, 0, 0));
        var step = new Vector3(0.2f, 0, 0.1f);
        for (var i = 0; i < 40; i++)
        {
            // What the joystick does in its update: move straight on, diagonally into the wall.
            rb.Transform.Position += step;
            m_engine.Step(Dt);
            Assert.True(rb.Transform.Position.X <= 4.5f + 1e-3f, $"frame {i}: inside the wall at x = {rb.Transform.Position.X}");
        }
        var p = rb.Transform.Position;
        // Unhindered, 40 frames would bring X to 3 + 40 * 0.2 = 11. Z still gets its full 40 * 0.1
        // = 4, so the push takes away only the motion into the wall.
        Assert.Equal(4.5f, p.X, 3);
        Assert.Equal(4f, p.Z, 3);
        Assert.Equal(0f, p.Y, 3);
        Assert.False(wall.IsGone);
    }

    [Fact]
    public void A_body_pressed_into_a_corner_stays_out_of_both_walls()
    {
        // The inner faces are at X 5 and Z 5. Leaving one wall must not put the body into the
        // other, so both coordinates have to end at 4.5 together.
        Make("box 1,10,20 at 5.5,5,0", "East");
        Make("box 20,10,1 at 0,5,5.5", "North");
        var rb = MakeRunner(Vector3.Zero, gravity: false);
        for (var i = 0; i < 60; i++)
        {
            rb.Transform.Position += new Vector3(0.2f, 0, 0.2f);
            m_engine.Step(Dt);
        }
        var p = rb.Transform.Position;
        Assert.Equal(4.5f, p.X, 2);
        Assert.Equal(4.5f, p.Z, 2);
    }

    [Fact]
    public void A_body_pushed_deep_into_a_building_leaves_by_the_nearest_side()
    {
        Make("box 10,10,10 at 0,5,0", "Building");
        // From X 3.5 the side faces are 1.5, 8.5, 4 and 6 away, so the body leaves through X 5 and
        // stops a radius beyond, at 5.5, with Z unchanged. The bottom face is only 0.5 below the
        // capsule's centre, but the expected way out is still sideways.
        var rb = MakeRunner(new Vector3(3.5f, 0, -1), gravity: false);
        m_engine.Step(Dt);
        var p = rb.Transform.Position;
        Assert.Equal(5.5f, p.X, 3);
        Assert.Equal(-1f, p.Z, 3);
    }

    [Theory]
    [InlineData("kinematic")]
    [InlineData("trigger wall")]
    [InlineData("wall with a body")]
    public void Only_dynamic_bodies_are_pushed_and_only_by_solid_static_colliders(string setup)
    {
        // The wall spans X 5 to 6, so the runner's centre starts inside it and a push in any of
        // the three setups would show as a changed X.
        var rb = MakeRunner(new Vector3(5.2f, 0, 0), gravity: false);
        var wall = Make("box 1,10,100 at 5.5,5,0" + (setup == "trigger wall" ? " trigger" : ""), "Wall");
        if (setup == "kinematic") rb.IsKinematic = true;
        // Even a kinematic body on the wall means it no longer counts as static.
        if (setup == "wall with a body") wall.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        m_engine.Step(Dt);
        Assert.Equal(5.2f, rb.Transform.Position.X, 4);
    }

    [Fact]
    public void A_body_made_kinematic_stops_falling_and_falls_again_when_it_is_not()
    {
        // The step walks only the bodies that are not kinematic: a switch after the body joined must still count.
        var rb = MakeRunner(new Vector3(0, 10, 0));
        rb.IsKinematic = true;
        m_engine.Step(Dt);
        Assert.Equal(10f, rb.Transform.Position.Y, 4);
        rb.IsKinematic = false;
        m_engine.Step(Dt);
        var fell = rb.Transform.Position.Y;
        Assert.True(fell < 10f, $"still at {fell}");
        rb.IsKinematic = true;
        m_engine.Step(Dt);
        Assert.Equal(fell, rb.Transform.Position.Y, 4);
        // A second body added later moves in its turn; a removed one no longer does.
        var other = MakeRunner(new Vector3(3, 10, 0));
        rb.IsKinematic = false;
        m_engine.Step(Dt);
        Assert.True(other.Transform.Position.Y < 10f && rb.Transform.Position.Y < fell);
        // Only the Rigidbody goes; its GameObject stays, so the Transform can still be read to
        // show that it has stopped moving.
        EngineObject.DestroyImmediate(other);
        var at = other.Transform.Position.Y;
        m_engine.Step(Dt);
        Assert.Equal(at, other.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Bodies_added_switched_and_destroyed_at_random_move_exactly_while_they_are_dynamic(int seed)
    {
        // The plain rule: in each step every body that is registered and not kinematic falls, every other stays,
        // whatever was added, switched or destroyed since, and in whichever order.
        var rng = new Random(seed);
        // Mirrors the bodies the engine should know: each is added when made and removed together
        // with its object.
        var bodies = new List<Rigidbody>();
        for (var step = 0; step < 120; step++)
        {
            var ops = rng.Next(4);
            for (var k = 0; k < ops; k++)
            {
                // Rolls 0 to 2 add a body, 3 to 7 flip one between kinematic and dynamic, 8 and 9
                // destroy one. An empty list forces an add, since there is nothing to pick from.
                var roll = rng.Next(10);
                if (roll < 3 || bodies.Count == 0)
                {
                    // Made kinematic at once, as a dancer is, or left dynamic.
                    var rb = MakeRunner(new Vector3(rng.Next(-50, 50), 1000, rng.Next(-50, 50)));
                    if (roll == 0) rb.IsKinematic = true;
                    bodies.Add(rb);
                }
                else if (roll < 8) bodies[rng.Next(bodies.Count)].IsKinematic ^= true;
                else
                {
                    var gone = bodies[rng.Next(bodies.Count)];
                    bodies.Remove(gone);
                    EngineObject.DestroyImmediate(gone.GameObject);
                }
            }
            // Taken after the changes and before the step, so a body switched to dynamic just now
            // already has to fall in this step.
            var before = bodies.ConvertAll(b => b.Transform.Position.Y);
            m_engine.Step(Dt);
            for (var i = 0; i < bodies.Count; i++)
            {
                var fell = bodies[i].Transform.Position.Y < before[i];
                Assert.True(fell == !bodies[i].IsKinematic, $"step {step}, body {i}: kinematic {bodies[i].IsKinematic}, fell {fell}");
            }
        }
    }

    [Fact]
    public void The_body_carries_its_children_out_of_the_wall()
    {
        MakeFloor();
        Make("box 1,10,100 at 5.5,5,0", "Wall");
        // At 4.8 the runner is 0.3 too far in, so the push takes it to 4.5. The dancer keeps its
        // world position when parented and has to move by the same 0.3.
        var rb = MakeRunner(new Vector3(4.8f, 0, 0));
        var dancer = Make("capsule 0.3,1.8,1 at 4.8,0.9,0 trigger body", "Dancer");
        dancer.Transform.SetParent(rb.Transform);
        var found = new List<Collider>();
        m_engine.Step(Dt);
        Assert.Equal(4.5f, dancer.Transform.Position.X, 3);
        // The grid has the dancer where the push left it.
        m_engine.Physics.OverlapSphere(new Vector3(4.5f, 0.9f, 0), 0.1f, found, ~0);
        Assert.Contains(dancer, found);
    }

    [Fact]
    public void A_dancer_standing_on_the_floor_touches_it_once_while_its_group_rests()
    {
        MakeFloor();
        // The group starts 0.5 up, so the contact begins during the fall. At rest the dancers'
        // lowest points lie exactly at the floor's top, where a small change in height from step
        // to step could end the contact and start it again.
        var rb = MakeRunner(new Vector3(-23.7f, 0.5f, 58.4f));
        rb.Transform.Rotation = MathUtil.Euler(0, 37, 0);
        var dancers = new List<ContactLog>();
        for (var i = 0; i < 13; i++)
        {
            var dancer = Make($"capsule 0.3,1.8,1 at 0,0,0 trigger body", "GroupDancer");
            dancer.Center = new Vector3(0, 0.9f, 0);
            dancer.Transform.SetParent(rb.Transform, false);
            dancer.Transform.LocalPosition = new Vector3((i - 6) * 0.6f, 0, 0);
            dancers.Add(Log(dancer));
        }
        for (var i = 0; i < 300; i++) m_engine.Step(Dt);
        // Dancers stand 0.6 apart, twice their radius, so neighbours may graze each other; only
        // entries for the floor are counted.
        Assert.All(dancers, log => Assert.Single(log.Others, other => other.Name == "Floor"));
    }
}
