/*
 * Checks, with no window open, how a scene becomes draw data: camera matrices, frustum culling,
 * and the batches, shadows and lights that a SceneCollector gathers. The scene tests make a camera
 * with MakeCamera and objects with Dancer, then call Collect, which runs the collector over the
 * scene of m_engine with that camera's matrices. Objects enter the scene by being constructed with
 * m_engine, so they must exist before Collect is called. Shadows, Lights, Culled and Visible are
 * read from the collector afterwards. Packed instances hold a transposed world matrix with the
 * colour in the fourth row, which explains the M34 reads and the Transpose calls.
 */
using System.Numerics;
using PyramidRally.Desktop.Rendering;
using PyramidRally.Engine;
using GameEngine = PyramidRally.Engine.Engine;

namespace PyramidRally.Desktop.Tests;

/// <summary>The renderer's camera, culling and batching, on scenes built in a headless engine.</summary>
public class RenderingTests
{
    // Every test gets a fresh instance, so a world of its own.
    private readonly GameEngine m_engine = new();

    private Camera MakeCamera(Vector3 eye, Vector3 target, float fov = 50)
    {
        // The position is set before LookAt, because the direction to the target is worked out
        // from where the transform stands. The clip distances stay at the Camera's defaults.
        var go = new GameObject(m_engine, "Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        go.Transform.Position = eye;
        go.Transform.LookAt(target);
        return cam;
    }

    /// <summary>
    /// The cast keeps the division in floating point: in integers a portrait 540 / 960 would be 0.
    /// </summary>
    private static CameraMatrices Matrices(Camera cam) => CameraMatrices.For(cam, Screen.Width / (float)Screen.Height);

    /// <summary>
    /// All five points lie in front of the eye at (2, 4, -9) looking towards (0, 1, 1), as the test
    /// asserts; the nearest, (1.5, -1, -3), is still about 7 units deep.
    /// </summary>
    public static TheoryData<float, float, float> WorldPoints => new()
    {
        { 0, 1, 0 }, { 3, 0, 2 }, { -4, 2, 6 }, { 1.5f, -1, -3 }, { -2, 5, 10 },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void TheDrawnImageAgreesWithTheCamerasScreenPoints(float x, float y, float z)
    {
        // Mirroring z for OpenGL must keep left and right: the renderer puts a point where the game thinks it is.
        var cam = MakeCamera(new Vector3(2, 4, -9), new Vector3(0, 1, 1));
        var world = new Vector3(x, y, z);
        var expected = cam.WorldToScreenPoint(world);
        // The screen size passed here has to be the one Matrices took its aspect ratio from, or x
        // would be stretched against WorldToScreenPoint. The comparison below allows for rounding
        // to a hundredth of a pixel.
        var drawn = Matrices(cam).ToViewport(world, Screen.Width, Screen.Height, out var inFront);
        Assert.True(inFront);
        Assert.Equal(expected.X, drawn.X, 2);
        Assert.Equal(expected.Y, drawn.Y, 2);
    }

    [Fact]
    public void APointBehindTheCameraIsBehindInClipSpaceToo()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 5));
        // The point lies on the view axis, so dividing by its negative w would put it in the
        // middle of the view, just like a point ahead. Only inFront tells the two apart.
        Matrices(cam).ToViewport(new Vector3(0, 0, -5), 540, 960, out var inFront);
        Assert.False(inFront);
    }

    /// <summary>
    /// The sphere counts, not its centre: (40, 0, 10) is out with radius 0.5 and in with radius 40.
    /// The near and far rows rest on the Camera's default clip distances: a sphere from z = 0.05 to
    /// 0.15 must end before the near plane, and one from 1999 to 2001 must begin past the far one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]     // straight ahead
    [InlineData(0, 0, -10, 0.5f, false)]   // behind
    [InlineData(40, 0, 10, 0.5f, false)]   // far to the right
    [InlineData(40, 0, 10, 40f, true)]     // ... but big enough to reach into view
    [InlineData(0, 0, 0.1f, 0.05f, false)] // closer than the near plane
    [InlineData(0, 0, 2000, 1f, false)]    // beyond the far plane
    [InlineData(-6, 0, 20, 1f, true)]      // left, inside the view
    public void TheFrustumKeepsWhatTheCameraCanSee(float x, float y, float z, float radius, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 5));
        var frustum = new Frustum(Matrices(cam).ViewProjection);
        Assert.Equal(visible, frustum.SphereVisible(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void WorldSpheresGrowWithScale()
    {
        var world = Matrix4x4.CreateScale(1, 3, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        // Half extents of 0.5 give a corner distance of sqrt(3 * 0.25), about 0.866. It is
        // multiplied by the largest axis scale, 3, to about 2.598, so the sphere still encloses
        // the box however it is stretched. The centre only moves, as the scale is applied before
        // the translation.
        var (centre, radius) = Frustum.WorldSphere(Vector3.Zero, new Vector3(0.5f), world);
        Assert.Equal(new Vector3(5, 0, 0), centre);
        Assert.Equal(MathF.Sqrt(0.75f) * 3, radius, 4);
    }

    private MeshRenderer Dancer(Vector3 at, Material material, Mesh? mesh = null, Transform? parent = null)
    {
        var go = new GameObject(m_engine, "Dancer");
        // Parenting comes before the position, so that the position set next is the one that
        // holds.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Mesh.Cube;
        r.Material = new Material(material); // each dancer has its own copy, as instances do
        return r;
    }

    /// <summary>
    /// The matrices are worked out anew on each call, so the camera's placement at that moment is
    /// what counts.
    /// </summary>
    private IReadOnlyList<Batch> Collect(SceneCollector collector, Camera cam) => collector.Collect(m_engine.Scene, Matrices(cam));

    [Fact]
    public void EqualMaterialsOnManyObjectsMakeOneBatch()
    {
        var cam = MakeCamera(new Vector3(0, 10, -20), Vector3.Zero);
        var look = new Material("Standard") { Color = new Color(1, 0.2f, 0.3f) };
        // Twenty columns from x = -4 to 3.6 and ten rows from z = 0 to 3.6; i / 20 is an integer
        // division, done before the multiplication. All of them must be in view, or the count of
        // 200 would fall short.
        for (var i = 0; i < 200; i++) Dancer(new Vector3((i % 20) * 0.4f - 4, 0, i / 20 * 0.4f), look);
        var batches = Collect(new SceneCollector(), cam);
        // Dancer gave each object its own Material, so a single batch proves that materials are
        // compared by content and not by reference.
        var b = Assert.Single(batches);
        Assert.Equal(200, b.Count);
        Assert.Equal(SurfaceKind.Lit, b.Key.Kind);
    }

    [Fact]
    public void ColoursTravelWithTheInstancesWhileTexturesAndMeshesSplitBatches()
    {
        var cam = MakeCamera(new Vector3(0, 10, -20), Vector3.Zero);
        var red = new Material("Standard") { Color = new Color(1, 0, 0) };
        var blue = new Material("Standard") { Color = new Color(0, 0, 1) };
        var textured = new Material("Standard") { MainTexture = new Texture2D("t", 2, 2) };
        Dancer(new Vector3(0, 0, 0), red);
        Dancer(new Vector3(1, 0, 0), blue);
        Dancer(new Vector3(2, 0, 0), textured);
        Dancer(new Vector3(3, 0, 0), red, Mesh.Sphere);
        var batches = Collect(new SceneCollector(), cam);
        // Red and blue cubes share one batch, the textured cube makes the second and the red
        // sphere the third. A material without a texture has TextureId 0, which the next line uses
        // to pick out the plain cubes.
        Assert.Equal(3, batches.Count);
        var cubes = batches.Single(b => b.Key.MeshId == Mesh.Cube.Id && b.Key.TextureId == 0);
        Assert.Equal(2, cubes.Count);
        // The colours are read back from the packed instances. Their order within the batch is
        // left open.
        var colours = Enumerable.Range(0, cubes.Count).Select(i => Batch.UnpackColor(cubes.Instances[i])).ToList();
        Assert.Contains(new Color(1, 0, 0), colours);
        Assert.Contains(new Color(0, 0, 1), colours);
    }

    [Fact]
    public void PackedInstancesKeepTheirPlacement()
    {
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var packed = Batch.Pack(world, new Color(0.1f, 0.2f, 0.3f, 0.4f));
        // Undoes Pack: the fourth row, which carries the colour, is put back to the 0, 0, 0, 1 of
        // an affine matrix, and the transpose returns the translation from the fourth column to
        // the fourth row. The comparison is exact, so packing may move values but not round them.
        var restored = Matrix4x4.Transpose(packed with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 });
        Assert.Equal(world, restored);
    }

    [Fact]
    public void TransparentBatchesComeAfterOpaqueOnesAndFarOnesFirst()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var glass = new Material("Standard") { Color = new Color(1, 1, 1, 0.5f) };
        glass.EnableKeyword("_ALPHABLEND_ON");
        var glow = new Material("Particles/Additive");
        var solid = new Material("Mobile/Diffuse");
        Dancer(new Vector3(0, 0, 0), glass);
        Dancer(new Vector3(0, 0, 8), glass);
        Dancer(new Vector3(0, 0, 2), solid);
        Dancer(new Vector3(0, 0, 4), glow, Mesh.Sphere);
        var batches = Collect(new SceneCollector(), cam);
        Assert.False(batches[0].Key.Transparent);
        Assert.All(batches.Skip(1), b => Assert.True(b.Key.Transparent));
        // Both panes are in one batch although the glow at z = 4 stands between them, so
        // far-to-near order is also kept among a batch's instances. M34 of a packed instance is
        // its world z.
        var glassBatch = batches.Single(b => b.Key.Kind == SurfaceKind.Lit && b.Key.Transparent);
        // The far pane (z = 8) is drawn before the near one.
        Assert.Equal(8, glassBatch.Instances[0].M34, 3);
        Assert.Equal(0, glassBatch.Instances[1].M34, 3);
        Assert.Contains(batches, b => b.Key.Kind == SurfaceKind.Additive);
    }

    [Fact]
    public void HiddenDisabledAndOutOfViewRenderersAreNotDrawn()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var look = new Material("Standard");
        var hiddenParent = new GameObject(m_engine, "Hidden");
        // This dancer and the disabled one stand at the origin, in full view, so only their state
        // can keep them from being drawn.
        Dancer(Vector3.Zero, look, parent: hiddenParent.Transform);
        hiddenParent.SetActive(false);
        Dancer(Vector3.Zero, look).Enabled = false;
        Dancer(new Vector3(0, 0, -30), look); // behind the camera
        Dancer(new Vector3(1, 0, 0), look);
        var collector = new SceneCollector();
        var batches = Collect(collector, cam);
        Assert.Equal(1, Assert.Single(batches).Count);
        // Only the dancer at z = -30 counts as culled. Inactive and disabled renderers are left
        // out of both counters.
        Assert.Equal(1, collector.Culled);
        Assert.Equal(1, collector.Visible);
    }

    [Fact]
    public void ShadowCastersGetOneGroundShadowEach()
    {
        var cam = MakeCamera(new Vector3(0, 8, -10), Vector3.Zero);
        var look = new Material("Standard");
        var a = Dancer(new Vector3(0, 0.5f, 0), look);
        a.CastsShadow = true;
        var b = Dancer(new Vector3(2, 0.5f, 0), look);
        b.CastsShadow = true;
        Dancer(new Vector3(-2, 0.5f, 0), look);
        var collector = new SceneCollector();
        Collect(collector, cam);
        // Three dancers, two casters: the one without CastsShadow adds nothing here.
        Assert.Equal(2, collector.Shadows.Count);
        var shadow = Matrix4x4.Transpose(collector.Shadows.Instances[0] with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 });
        // The shadow lies just above y = 0 and not at the caster's height of 0.5, so it does not
        // share its depth with a floor at 0.
        Assert.Equal(0.01f, shadow.Translation.Y, 4);
        Assert.True(shadow.M11 > 1f, "the shadow is wider than the unit cube");
    }

    [Fact]
    public void LightsAreCollectedWithTheirDirectionAndStrength()
    {
        var cam = MakeCamera(new Vector3(0, 8, -10), Vector3.Zero);
        var sun = new GameObject(m_engine, "Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 2f;
        sun.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        var collector = new SceneCollector();
        Collect(collector, cam);
        var l = Assert.Single(collector.Lights);
        // Turning 90 degrees about x points the light's forward axis, +z, straight down. The
        // colour below is the default white multiplied by the intensity of 2.
        Assert.Equal(-1f, l.Direction.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), l.Color);
    }

    [Fact]
    public void AFrameWithTheSameSceneReusesItsBatches()
    {
        var cam = MakeCamera(new Vector3(0, 10, -20), Vector3.Zero);
        var look = new Material("Standard");
        for (var i = 0; i < 50; i++) Dancer(new Vector3(i % 10 - 4.5f, 0, i / 10), look);
        var collector = new SceneCollector();
        var first = Collect(collector, cam)[0];
        var second = Collect(collector, cam)[0];
        // The same Batch object comes back with 50 instances, not 100, so Collect empties and
        // refills it. A caller must be done with a batch before the collector's next Collect.
        Assert.Same(first, second);
        Assert.Equal(50, second.Count);
    }
}
