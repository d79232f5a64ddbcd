using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>A directional light as the shaders take it: the direction the light travels and its colour times intensity.</summary>
public readonly record struct DirectionalLight(Vector3 Direction, Vector3 Color);

/// <summary>
/// Walks the scene once a frame and sorts what the camera sees into batches: mesh renderers by mesh and material
/// state, soft shadows under the renderers that cast one, the lights and the particle systems. Hidden branches and
/// renderers outside the view are skipped.
/// </summary>
public sealed partial class SceneCollector
{
    public const int MaxLights = 2;

    private readonly List<DirectionalLight> m_lights = new();
    private readonly List<ParticleSystem> m_particleSystems = new();
    private Frustum m_frustum;
    private Vector3 m_eye;

    public BatchSet Batches { get; } = new();

    /// <summary>Ground shadows: instances of a flat unit disc.</summary>
    public Batch Shadows { get; } = new(default, Mesh.Plane, null);

    public IReadOnlyList<DirectionalLight> Lights => m_lights;

    /// <summary>Particle systems with live particles, for the particle pass.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => m_particleSystems;

    public int Visible { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Darkness of a shadow's centre.</summary>
    public Color ShadowColor { get; set; } = new(0.05f, 0.02f, 0.15f, 0.34f);

    public IReadOnlyList<Batch> Collect(Scene scene, in CameraMatrices camera)
    {
        m_frustum = new Frustum(camera.ViewProjection);
        m_eye = camera.Position;
        m_lights.Clear();
        m_particleSystems.Clear();
        Shadows.Clear();
        Visible = 0;
        Culled = 0;
        Batches.Begin();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i].Transform);
        return Batches.End();
    }

    private void Visit(Transform t)
    {
        var go = t.GameObject;
        if (go.IsGone || !go.ActiveSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when !r.IsGone && r.Enabled:
                    AddRenderer(r);
                    break;
                case Light l when l.Enabled && m_lights.Count < MaxLights:
                    var c = l.Color * l.Intensity;
                    m_lights.Add(new DirectionalLight(Vector3.Normalize(t.Forward), new Vector3(c.R, c.G, c.B)));
                    break;
                case ParticleSystem ps when !ps.IsGone && ps.Enabled && ps.ParticleCount > 0:
                    m_particleSystems.Add(ps);
                    break;
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }

    private void AddRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh;
        var materials = r.Materials;
        if (mesh is null || materials.Length == 0 || mesh.Indices.Length == 0) return;
        var world = r.Transform.WorldMatrix;
        var bounds = mesh.LocalBounds;
        var (centre, radius) = Frustum.WorldSphere(bounds.Center, bounds.Extents, world);
        if (r.CastsShadow) AddShadow(centre, bounds.Extents, world);
        if (!m_frustum.SphereVisible(centre, radius))
        {
            Culled++;
            return;
        }
        Visible++;
        var depth = Vector3.Distance(centre, m_eye);
        for (var i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m is null || m.Color.A <= 0.001f && m.IsTransparent) continue;
            Batches.Add(mesh, m, world, depth);
        }
    }

    private void AddShadow(Vector3 centre, Vector3 extents, in Matrix4x4 world)
    {
        // The footprint of the box seen from above, a little wider than the object.
        var ax = new Vector3(world.M11, world.M12, world.M13) * extents.X;
        var az = new Vector3(world.M31, world.M32, world.M33) * extents.Z;
        var ay = new Vector3(world.M21, world.M22, world.M23) * extents.Y;
        var halfX = MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X);
        var halfZ = MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);
        var size = MathF.Max(halfX, halfZ) * 2.4f;
        if (size <= 0.01f) return;
        var ground = new Vector3(centre.X, 0.01f, centre.Z);
        if (!m_frustum.SphereVisible(ground, size * 0.5f)) return;
        // Higher objects cast lighter shadows.
        var lift = MathF.Max(0f, centre.Y - extents.Y - 0.05f);
        var fade = MathF.Max(0.25f, 1f - lift * 0.25f);
        var m = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(ground);
        Shadows.Add(m, ShadowColor with { A = ShadowColor.A * fade }, 0);
    }
}
