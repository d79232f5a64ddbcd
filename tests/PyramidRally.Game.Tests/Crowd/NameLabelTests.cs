using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>A group's name label shows over it while it is in front of the camera, and is hidden behind it.</summary>
public class NameLabelTests
{
    [Fact]
    public void The_label_hides_while_its_group_is_behind_the_camera_and_shows_again_in_view()
    {
        using var f = new CrowdFixture();
        // The hub's camera rig would keep moving the camera.
        GameObject.Find("AniCamera")?.SetActive(false);
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(0, 18, -20);
        cam.Transform.LookAt(Vector3.Zero);
        var g = f.Enemy(3, Vector3.Zero);
        var label = f.Harness.Object("Canvas/Nicknames/" + g.m_clothesType);

        f.Harness.Frames(2);
        Assert.True(label.ActiveSelf);
        Assert.Equal("3", label.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<PyramidRally.Engine.UI.Text>()!.Value);

        g.Transform.Position = new Vector3(0, 0, -45);
        for (var i = 0; i < 3; i++)
        {
            f.Harness.Frames(1);
            Assert.False(label.ActiveSelf);
        }

        g.Transform.Position = new Vector3(4, 0, 6);
        f.Harness.Frames(1);
        Assert.True(label.ActiveSelf);
    }
}
