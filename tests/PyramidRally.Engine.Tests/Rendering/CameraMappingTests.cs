/*
 * Compares a camera that goes through 200 small changes with a new one given the same position,
 * rotation and field of view at that step, so a cached value left stale shows up as a difference.
 * Both cameras hang on one headless engine with a 540 by 960 screen. The fixed seed makes each run
 * take the same path and map the same eight points.
 */
using System.Numerics;

namespace PyramidRally.Engine.Tests.Rendering;

/// <summary>The camera keeps its inverse and its view's tangent between moves: what it maps must not tell.</summary>
public class CameraMappingTests
{
    private static Camera NewCamera(Engine engine, string name)
    {
        var go = new GameObject(engine, name);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void A_camera_moved_turned_and_zoomed_maps_points_bit_for_bit_as_a_camera_placed_there_afresh()
    {
        var engine = new Engine(new EngineOptions { Host = new HeadlessHost { ScreenWidth = 540, ScreenHeight = 960 } });
        var kept = NewCamera(engine, "Kept");
        var random = new Random(5);
        var points = Enumerable.Range(0, 8).Select(_ => new Vector3(random.Next(-40, 40), random.Next(0, 5), random.Next(-40, 40))).ToArray();
        // Steps with remainder 3 or 4 change nothing: of the 200 steps, 80 read the kept camera
        // again untouched, so the reuse of its cached values is tested as well as their renewal.
        for (var step = 0; step < 200; step++)
        {
            // Some steps change nothing, some one thing, as a follow camera does.
            switch (step % 5)
            {
                case 0: kept.Transform.Position += new Vector3((float)random.NextDouble(), 0, (float)random.NextDouble() * 0.5f); break;
                case 1: kept.Transform.Rotation = SimMath.AxisAngle(Vector3.UnitY, (float)random.NextDouble()) * SimMath.AxisAngle(Vector3.UnitX, 0.6f); break;
                case 2: kept.FieldOfView = 50 + random.Next(0, 20); break;
            }
            var fresh = NewCamera(engine, "Fresh" + step);
            fresh.Transform.Position = kept.Transform.Position;
            fresh.Transform.Rotation = kept.Transform.Rotation;
            fresh.FieldOfView = kept.FieldOfView;
            Assert.Equal(fresh.WorldToCamera, kept.WorldToCamera);
            foreach (var p in points)
            {
                var a = kept.WorldToScreenPoint(p);
                var b = fresh.WorldToScreenPoint(p);
                // Comparing bits tells 0 from -0, which float equality takes as the same.
                Assert.Equal(BitConverter.SingleToInt32Bits(b.X), BitConverter.SingleToInt32Bits(a.X));
                Assert.Equal(BitConverter.SingleToInt32Bits(b.Y), BitConverter.SingleToInt32Bits(a.Y));
                Assert.Equal(BitConverter.SingleToInt32Bits(b.Z), BitConverter.SingleToInt32Bits(a.Z));
            }
            Assert.Equal(fresh.ScreenPointToRay(new Vector2(100, 700)), kept.ScreenPointToRay(new Vector2(100, 700)));
            GameObject.DestroyImmediate(fresh.GameObject);
        }
    }
}
