using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;

namespace PyramidRally.Desktop.Rendering;

/// <summary>A directional light as the shaders take it: the direction the light travels and its colour times intensity.</summary>
public readonly record struct DirectionalLight(Vector3 Direction, Vector3 Color);

/// <summary>
/// Walks the scene once a frame and sorts what the camera sees into batches: mesh renderers by mesh and material
/// state, soft shadows under the renderers that cast one, the lights and the particle systems. Hidden branches and
/// renderers outside the view are skipped. A dancer is tested once, with one sphere, before anything under it is
/// touched; a visible one becomes one row of a dancer batch (its body parts' matrices) at the level of detail its
/// size on the screen calls for, and what it holds (pompoms) follows at the same level.
/// </summary>
public sealed partial class SceneCollector
{
    public const int MaxLights = 2;

    private readonly List<DirectionalLight> m_lights = new();
    private readonly List<ParticleSystem> m_particleSystems = new();
    private readonly Dictionary<(int mesh, int level), Mesh> m_pompomLevels = new();
    private Frustum m_frustum;
    private Vector3 m_eye;
    private float m_fieldOfView = 60f;
    private float m_viewportHeight = 960f;
    private int m_level;
    private bool m_inDancer;
    private bool m_cutOut;
    private Transform? m_hips;

    /// <summary>What is drawn (everything, but for measuring what a part costs): the collector leaves out what dancers hold.</summary>
    public DrawParts Parts { get; set; } = DrawParts.All;

    /// <summary>Far dancers are drawn as cut-outs (off: the low mesh instead).</summary>
    public bool UseCutOuts { get; set; } = true;

    /// <summary>This frame's far dancers, as cut-outs by look.</summary>
    public CutOuts CutOuts { get; } = new();

    /// <summary>The rigs and merged models of the dancers.</summary>
    public DancerRigs Rigs { get; } = new();

    /// <summary>The strong dancers' glow, one per group.</summary>
    public GroupGlow Glow { get; } = new();

    /// <summary>This frame's visible dancers, by model and outfit.</summary>
    public DancerBatches Dancers { get; } = new();

    /// <summary>This frame's visible dancers at each level (full, middle, low, cut-out).</summary>
    public int[] DancersAtLevel { get; } = new int[4];

    /// <summary>Dancers left out because their sphere was out of view.</summary>
    public int CulledDancers { get; private set; }

    /// <summary>Far dancers drawn as the low mesh this frame because their look had no pictures yet.</summary>
    public int WaitingForPictures { get; private set; }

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

    public IReadOnlyList<Batch> Collect(Scene scene, in CameraMatrices camera, float fieldOfView = 60f, float viewportHeight = 960f)
    {
        Begin(camera, fieldOfView, viewportHeight);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i].Transform);
        return End();
    }

    private void Begin(in CameraMatrices camera, float fieldOfView, float viewportHeight)
    {
        m_frustum = new Frustum(camera.ViewProjection);
        m_eye = camera.Position;
        m_fieldOfView = fieldOfView;
        m_viewportHeight = viewportHeight;
        m_level = 0;
        m_inDancer = false;
        m_cutOut = false;
        CulledDancers = 0;
        WaitingForPictures = 0;
        Array.Clear(DancersAtLevel);
        Rigs.BeginFrame();
        Dancers.Begin();
        CutOuts.Begin();
        Glow.Begin();
        m_lights.Clear();
        m_particleSystems.Clear();
        Shadows.Clear();
        Visible = 0;
        Culled = 0;
        Batches.Begin();
    }

    private IReadOnlyList<Batch> End()
    {
        Dancers.End();
        Glow.End(Batches, m_frustum, m_eye);
        return Batches.End();
    }

    private void Visit(Transform t)
    {
        var go = t.GameObject;
        if (go.IsGone || !go.ActiveSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not DancerBodyLink link || link.IsGone || m_inDancer) continue;
            switch (AddDancer(link, t))
            {
                case DancerResult.Culled:
                    return;
                case DancerResult.Drawn:
                    // The body and what it holds are drawn from the rig; the rest under the dancer (effects) as usual.
                    m_inDancer = true;
                    VisitComponents(t, components);
                    var children = t.Children;
                    for (var c = 0; c < children.Count; c++)
                    {
                        var child = children[c];
                        if (ReferenceEquals(child, m_hips)) continue;
                        // A dancer away from its group (one still gliding in) keeps a glow of its own.
                        if (t.Parent is { } group && child.GameObject.Name == GroupGlow.EffectName && !child.GameObject.IsGone && child.GameObject.ActiveSelf
                            && GroupGlow.WithinGroup(group, t.Position))
                        {
                            // The glow's column and ring are drawn once for the group; its sparks stay the dancer's.
                            Glow.Add(group, child, t.WorldMatrix);
                            VisitParticlesOnly(child);
                            continue;
                        }
                        Visit(child);
                    }
                    m_inDancer = false;
                    m_hips = null;
                    m_cutOut = false;
                    m_level = 0;
                    return;
            }
            break;
        }
        VisitOwn(t, components);
    }

    private void VisitParticlesOnly(Transform t)
    {
        var go = t.GameObject;
        if (go.IsGone || !go.ActiveSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem ps && !ps.IsGone && ps.Enabled && ps.ParticleCount > 0) m_particleSystems.Add(ps);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) VisitParticlesOnly(children[i]);
    }

    private void VisitOwn(Transform t, IReadOnlyList<Component> components)
    {
        VisitComponents(t, components);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }

    private void VisitComponents(Transform t, IReadOnlyList<Component> components)
    {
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
    }

    private enum DancerResult { NotHandled, Culled, Drawn }

    private DancerResult AddDancer(DancerBodyLink link, Transform root)
    {
        var world = root.WorldMatrix;
        if (!DancerView.Visible(m_frustum, world))
        {
            Culled++;
            CulledDancers++;
            return DancerResult.Culled;
        }
        var rig = Rigs.RigFor(link);
        if (rig is null) return DancerResult.NotHandled;
        // The body shares one material; a see-through or unlit body goes the general way.
        var material = rig.Parts[0].Materials is { Length: > 0 } ms ? ms[0] : null;
        if (material is null || material.IsTransparent || material.IsAdditive || !material.IsLit) return DancerResult.NotHandled;

        var (centre, _) = DancerView.Sphere(world);
        var scale = new Vector3(world.M21, world.M22, world.M23).Length();
        var level = DancerView.LevelFor(Vector3.Distance(centre, m_eye), scale, m_fieldOfView, m_viewportHeight, UseCutOuts);
        // Far away: one picture of the look in the pose of its state, holding what it holds (a look not pictured
        // yet is drawn as the low mesh until its pictures are made).
        if (level == DancerView.CutOut && !CutOuts.Add(rig, material.MainTexture, material.Color, link.GameObject.GetComponent<PyramidRally.Engine.Animation.Animator>(), world, scale, m_eye))
        {
            level = DancerView.Low;
            WaitingForPictures++;
        }
        m_level = Math.Min(level, rig.Models.Length - 1);
        DancersAtLevel[level]++;
        var parts = rig.Parts;
        if (level == DancerView.CutOut)
        {
            m_cutOut = true;
        }
        else
        {
            rig.Pose(world, Rigs.BoneScratch);
            Dancers.Add(rig.Models[m_level], material.MainTexture, material.Color, rig, m_level);
            AddHeld(rig, Vector3.Distance(centre, m_eye));
        }
        Visible++;
        m_hips = rig.Hips;
        if (rig.ShadowPart >= 0)
        {
            var bounds = parts[rig.ShadowPart].Mesh!.LocalBounds;
            if (level == DancerView.CutOut)
            {
                // Not posed: the footprint of the part standing at rest height.
                var up = new Vector3(world.M21, world.M22, world.M23);
                AddShadow(world.Translation + up * (ShadowRestHeight + bounds.Center.Y), bounds.Extents, world);
            }
            else
            {
                var sw = rig.PartWorld[rig.ShadowPart];
                AddShadow(Vector3.Transform(bounds.Center, sw), bounds.Extents, sw);
            }
        }
        return DancerResult.Drawn;
    }

    // Height of the hips (which carry the shadow's part) above the feet, standing.
    private const float ShadowRestHeight = 0.95f;

    /// <summary>What the dancer holds, placed from the rig's pose, at the dancer's level.</summary>
    private void AddHeld(DancerRig rig, float depth)
    {
        if ((Parts & DrawParts.Held) == 0) return;
        var held = rig.Held;
        for (var h = 0; h < held.Length; h++)
        {
            var r = held[h];
            if (r.IsGone || !r.Enabled || !r.GameObject.ActiveSelf || r.Mesh is not { } mesh || mesh.Indices.Length == 0 || GroupGlow.IsPartOfGlow(r)) continue;
            mesh = AtDancerLevel(mesh);
            var materials = r.Materials;
            for (var i = 0; i < materials.Length; i++)
            {
                var m = materials[i];
                if (m is null || m.Color.A <= 0.001f && m.IsTransparent) continue;
                Batches.Add(mesh, m, rig.HeldWorld[h], depth);
            }
        }
    }

    private Mesh AtDancerLevel(Mesh mesh)
    {
        if (m_level == 0) return mesh;
        if (m_pompomLevels.TryGetValue((mesh.Id, m_level), out var lower)) return lower;
        // Every level at once, the first time the mesh is held: no building later when a dancer moves off.
        for (var level = 1; level < DancerMeshes.Levels; level++)
            m_pompomLevels[(mesh.Id, level)] = PompomContent.AtLevel(mesh, level);
        return m_pompomLevels[(mesh.Id, m_level)];
    }

    private void AddRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh;
        var materials = r.Materials;
        if (mesh is null || materials.Length == 0 || mesh.Indices.Length == 0) return;
        if (m_inDancer)
        {
            // The body is drawn from the dancer's row; what it holds comes down with its level.
            if (m_cutOut || r.GameObject.Name.StartsWith(DancerBodyLink.PartPrefix, StringComparison.Ordinal)) return;
            mesh = AtDancerLevel(mesh);
        }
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
