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
}
