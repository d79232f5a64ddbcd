using System.Numerics;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Engine.Tests.Tweening;

/// <summary>A view shake moves what the camera shows, never the camera the game reads.</summary>
public class ViewShakeTests
{
    [Fact]
    public void The_view_shakes_and_settles_while_the_camera_stays_put()
    {
        var engine = new Engine();
        var cam = new GameObject(engine, "cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 10, -5);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.6f, 0f);
        cam.TweenShakeView(0.5f, 1f, 10, 90f, fadeOut: true);

        var moved = 0f;
        for (var i = 0; i < 15; i++)
        {
            engine.Step(1f / 60);
            moved = MathF.Max(moved, cam.ViewOffset.Length());
            Assert.Equal(new Vector3(1, 10, -5), cam.Transform.Position);
            // The drawn view is the camera's, moved by the offset.
            Assert.True(Vector3.Distance(Vector3.Zero, Vector3.Transform(cam.ViewPosition, cam.WorldToView)) < 1e-4f);
        }
        Assert.InRange(moved, 0.3f, 1.0001f);
        for (var i = 0; i < 30; i++) engine.Step(1f / 60);
        Assert.Equal(Vector3.Zero, cam.ViewOffset);
        Assert.Equal(0, engine.Random.Draws);
    }
}
