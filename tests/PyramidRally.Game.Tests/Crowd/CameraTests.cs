using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>The follow camera keeps its placement behind the player's group and widens with the pyramid.</summary>
public class CameraTests
{
    /// <summary>A camera 10 behind and 8 above a one-dancer player group at the origin, already following it.</summary>
    private static (CrowdFixture f, Camera cam, PlayerGroup p) Following()
    {
        var f = new CrowdFixture();
        f.Harness.Object("AniCamera").SetActive(false);
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(0, 8, -10);
        var p = f.Player(1, Vector3.Zero);
        f.Harness.Frames(2);
        return (f, cam, p);
    }

    [Fact]
    public void The_camera_keeps_the_offset_it_had_when_the_group_appeared()
    {
        var (f, cam, p) = Following();
        using var _ = f;
        p.Transform.Position = new Vector3(15, 0, 25);
        f.Harness.Seconds(6);
        var rel = cam.Transform.Position - p.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(0, 8, -10), rel) < 0.05f, $"camera at {rel} from the group");
    }

    [Fact]
    public void A_large_frame_time_snaps_the_camera_to_its_place()
    {
        var (f, cam, p) = Following();
        using var _ = f;
        p.Transform.Position = new Vector3(30, 0, 0);
        f.Harness.Session.Tick(0.6f);
        Assert.True(Vector3.Distance(new Vector3(30, 8, -10), cam.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(1, 42.8f)]
    [InlineData(6, 48.4f)]
    [InlineData(7, 48.4f)]
    [InlineData(10, 51.2f)]
    public void The_field_of_view_follows_the_rows_of_the_pyramid(int dancers, float fov)
    {
        using var f = new CrowdFixture();
        var p = f.Player(dancers);
        f.Harness.Object("Managers/CameraManager").GetComponent<CameraManager>()!.ReflushFieldOfView();
        f.Harness.Seconds(1.1);
        Assert.Equal(fov, Camera.Main!.FieldOfView, 2);
    }

    /// <summary>
    /// The drawn view's path and the camera's own while the group runs 12 units along x in 0.6 s, with or without a
    /// shake at the start.
    /// </summary>
    private static (List<Vector3> view, List<Vector3> camera) RunWhile(bool shake)
    {
        var (f, cam, p) = Following();
        using var _ = f;
        if (shake) EffectManager.GetInst()!.PlayShake();
        var view = new List<Vector3>();
        var camera = new List<Vector3>();
        for (var i = 1; i <= 60; i++)
        {
            p.Transform.Position = new Vector3(Math.Min(12f, i * 0.2f), 0, 0);
            f.Harness.Frames(1);
            view.Add(cam.ViewPosition);
            camera.Add(cam.Transform.Position);
        }
        return (view, camera);
    }

    [Fact]
    public void A_shake_is_an_offset_on_top_of_the_follow_and_leaves_no_trace()
    {
        var (calm, calmCamera) = RunWhile(shake: false);
        var (shaken, shakenCamera) = RunWhile(shake: true);
        // The camera the game reads (and steers by) never shakes: only what it shows does.
        Assert.Equal(calmCamera, shakenCamera);
        // During the half second the camera keeps following: never further from the calm path than the strength.
        var moved = false;
        for (var i = 0; i < 29; i++)
        {
            var off = Vector3.Distance(calm[i], shaken[i]);
            Assert.True(off <= 1.0001f, $"frame {i}: {off} from the follow");
            moved |= off > 0.05f;
        }
        Assert.True(moved, "the shake never moved the camera");
        Assert.True(shaken[28].X - shaken[0].X > 1f, "the camera stopped following while it shook");
        // Once it is over the camera is exactly where the follow alone would have put it.
        for (var i = 32; i < 60; i++) Assert.True(Vector3.Distance(calm[i], shaken[i]) < 1e-4f, $"frame {i}: {calm[i]} vs {shaken[i]}");
    }

    [Fact]
    public void A_second_shake_starts_from_rest_and_ends_at_rest()
    {
        var (f, _, _) = Following();
        using var __ = f;
        EffectManager.GetInst()!.PlayShake();
        f.Harness.Seconds(0.2);
        EffectManager.GetInst()!.PlayShake();
        f.Harness.Seconds(0.7);
        Assert.Equal(Vector3.Zero, Camera.Main!.ViewOffset);
    }
}
