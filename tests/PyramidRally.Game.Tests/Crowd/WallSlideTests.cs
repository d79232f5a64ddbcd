using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.Physics;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>The player's group steered into a building slides along it, as a character controller does.</summary>
public class WallSlideTests
{
    private const float FaceZ = 5f;

    /// <summary>A long building whose face towards the group is the plane z = 5.</summary>
    private static void Wall()
    {
        var go = new GameObject("House") { Layer = LayerMask.NameToLayer("Build") };
        go.Transform.Position = new Vector3(0, 3, FaceZ + 1);
        go.AddComponent<BoxCollider>().Size = new Vector3(80, 6, 2);
    }

    private static void RunOn(PlayerGroup p)
    {
        typeof(PlayerGroup).GetField("m_bCanMove", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(p, true);
    }

    // angle between the group's heading and the wall, in degrees
    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    [InlineData(80f)]
    public void Running_on_into_a_building_at_an_angle_slides_along_it_at_the_speed_along_its_face(float angle)
    {
        using var f = new CrowdFixture();
        Wall();
        var p = f.Player(3, new Vector3(0, 0, FaceZ - 2));
        // Yaw 90 is +X along the wall; less turns the heading into the wall (+Z).
        p.Transform.Rotation = MathUtil.Euler(0, 90 - angle, 0);
        f.Harness.Frames(2);
        RunOn(p);
        f.Harness.Seconds(1);
        var from = p.Transform.Position;
        f.Harness.Seconds(1);
        var to = p.Transform.Position;

        // Against the face (the push out comes with the next step's physics, so a frame's move may reach into it by
        // at most one step), never through it, and moving along it as fast as the heading allows.
        Assert.InRange(to.Z, FaceZ - 0.6f, FaceZ - 0.5f + p.Speed / 60f);
        var along = to.X - from.X;
        Assert.Equal(p.Speed * SimMath.Cos(angle * MathUtil.Deg2Rad), along, 0.25f);
    }

    [Fact]
    public void Held_into_a_building_with_the_keys_the_group_slides_along_it()
    {
        using var f = new CrowdFixture();
        f.Harness.Object("AniCamera").SetActive(false);
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(0, 18, -20);
        cam.Transform.Rotation = MathUtil.Euler(40, 0, 0);
        Wall();
        var p = f.Player(3, new Vector3(0, 0, FaceZ - 2));
        f.Harness.Frames(2);
        // Up and right: away from the camera and to the right, into the wall at 45 degrees.
        f.Harness.Engine.Input.SetKey(Key.Up, true);
        f.Harness.Engine.Input.SetKey(Key.Right, true);
        f.Harness.Seconds(1);
        var from = p.Transform.Position;
        f.Harness.Seconds(1);
        var to = p.Transform.Position;
        Assert.InRange(to.Z, FaceZ - 0.6f, FaceZ - 0.5f + p.Speed / 60f);
        Assert.True(to.X - from.X > 3f, $"slid {to.X - from.X:0.00} along the wall");
    }
}
