using System.Numerics;
using Raylib_cs;
using PyramidRally.Desktop.Platform;
using static Raylib_cs.Raylib;
using ECamera = PyramidRally.Engine.Camera;
using EColor = PyramidRally.Engine.Color;
using EEngine = PyramidRally.Engine.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>What the last frame cost.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "A plain bag of counters, filled field by field while drawing.")]
public struct FrameStats
{
    public int DrawCalls;
    public int Batches;
    public int Instances;
    public int Culled;
    public int Particles;
    public long Triangles;
    /// <summary>Visible dancers drawn in full, middle and low detail and as cut-outs.</summary>
    public int Full, Middle, Low, CutOut;
    /// <summary>Milliseconds spent walking the scene and sorting it into batches.</summary>
    public double CollectMs;
    /// <summary>Far dancers drawn as the low mesh because their look had no pictures yet.</summary>
    public int Waiting;
    /// <summary>Looks whose cut-out pictures were begun this frame.</summary>
    public int Pictures;
    /// <summary>Milliseconds spent making cut-out pictures (a pose of a look a frame while looks wait for theirs).</summary>
    public double PicturesMs;
}

/// <summary>
/// Draws the scene through the main camera into the game area: the sky, opaque batches, ground shadows,
/// transparent and additive batches, then particles. Every batch is one instanced draw call.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly GpuCache m_gpu;
    private readonly SceneCollector m_collector = new();
    private readonly Dictionary<int, Batch> m_particleBatches = new();
    private readonly Shader m_surface;
    private readonly Shader m_particleShader;
    private Material m_material;
    private readonly LightingUniforms m_lighting;
    private readonly DancerPass m_dancers = new();
    private readonly CutOutPass m_cutOuts = new();
    private readonly MatchLooks m_matchLooks = new();

    // Poses one frame may picture when every look is asked for at once: a match's looks in every state, with room.
    private const int MaxPicturedAtOnce = 4 * 400;

    /// <summary>
    /// Set, the next frame drawn pictures every look it is waiting for and every look expected at once, not a pose
    /// a frame (a screenshot's frame, which no frame before it led up to); it clears itself.
    /// </summary>
    public bool PictureAllNow { get; set; }

    public SceneRenderer(GpuCache gpu)
    {
        m_gpu = gpu;
        m_surface = LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        m_particleShader = LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ParticleFragment);
        unsafe
        {
            m_surface.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(m_surface, "instanceTransform");
            m_particleShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(m_particleShader, "instanceTransform");
        }
        m_lighting = new LightingUniforms(m_surface);
        m_material = LoadMaterialDefault();
        m_collector.CutOuts.HasPictures = m_cutOuts.Has;
    }

    public SceneCollector Collector => m_collector;

    /// <summary>What is drawn (everything, but for measuring what a part costs).</summary>
    public DrawParts Parts
    {
        get => m_collector.Parts;
        set => m_collector.Parts = value;
    }

    /// <summary>Whether every texel of the cut-outs' pictures lies inside its quad (see <see cref="CutOutPass.CheckRects"/>).</summary>
    internal (int texels, int outside, int pictures) CheckCutOutRects() => m_cutOuts.CheckRects();

    /// <summary>Looks whose cut-out pictures have been rendered.</summary>
    public int CutOutLooks => m_cutOuts.AtlasCount;

    /// <summary>Looks pictured again from the camera's new pitch.</summary>
    public int CutOutLooksRepictured => m_cutOuts.Repictured;

    /// <summary>Looks pictured before they were seen far away (found among a match's dancers).</summary>
    public int CutOutLooksAhead => m_cutOuts.PicturedAhead;

    /// <summary>Looks pictured and never drawn as cut-outs.</summary>
    public int CutOutLooksNeverShown => m_cutOuts.NeverShown;

    /// <summary>
    /// Draws the frame's scene into the game area. Given <paramref name="clear"/>, the whole window is cleared to it
    /// first, but only after the cut-outs' pictures of the frame are made: drawing into their atlas after a clear of
    /// the window has the software rasteriser finish that clear on its own (a pass over every sample of the window,
    /// waited for) instead of with the frame's drawing.
    /// </summary>
    public FrameStats Draw(EEngine engine, GameArea area, Raylib_cs.Color? clear = null)
    {
        var stats = new FrameStats();
        var settings = engine.RenderSettings;
        var camera = ECamera.Main;
        var aspect = area.Width / (float)Math.Max(1, area.Height);
        CameraMatrices? matrices = camera is not null && !camera.InterfaceOnly ? CameraMatrices.For(camera, aspect) : null;

        if (matrices is not { } m)
        {
            if (clear is { } c) ClearBackground(c);
            DrawSky(settings.Sky, settings.SkyHorizon, area, matrices);
            return stats;
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var batches = m_collector.Collect(engine.Scene, m, camera!.FieldOfView, area.Height);
        stats.CollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var rotation = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Looks seen far away for the first time get their pictures before anything is drawn (a pose a frame; until
        // then they are drawn as meshes), and shown ones are pictured again when the camera has tilted far from them.
        stats.Pictures = -m_cutOuts.AtlasCount;
        var pictures = System.Diagnostics.Stopwatch.GetTimestamp();
        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI;
        // A player's frame pictures only the looks it waits for: picturing the match's other looks ahead filled the
        // match's first seconds with picture frames, each among its slowest. A screenshot's frame pictures them all.
        m_matchLooks.Survey(m_collector, findLooks: PictureAllNow);
        var meshDancers = m_collector.DancersAtLevel[0] + m_collector.DancersAtLevel[1] + m_collector.DancersAtLevel[2];
        var pictured = m_cutOuts.Prepare(m_collector.CutOuts.Wanted, m_collector.CutOuts.Active, m_dancers, m_gpu, pitch, m_matchLooks.Expected, m_matchLooks.AimDeg, meshDancers);
        if (PictureAllNow)
        {
            // Every look in view and expected, now (a screenshot shows the match as a player sees it by then).
            PictureAllNow = false;
            for (var more = 0; more < MaxPicturedAtOnce && pictured; more++)
            {
                m_matchLooks.Survey(m_collector);
                if (!m_cutOuts.Prepare(m_collector.CutOuts.Wanted, m_collector.CutOuts.Active, m_dancers, m_gpu, pitch, m_matchLooks.Expected, m_matchLooks.AimDeg)) break;
            }
        }
        if (pictured) stats.PicturesMs = System.Diagnostics.Stopwatch.GetElapsedTime(pictures).TotalMilliseconds;
        stats.Pictures += m_cutOuts.AtlasCount;
        if (m_warmStep == 2)
        {
            m_cutOuts.Warm(m_warmDancers[^1], m_dancers, m_gpu, m, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation));
            m_warmStep = 3;
        }
        if (clear is { } colour) ClearBackground(colour);
        if ((Parts & DrawParts.Sky) != 0) DrawSky(settings.Sky, settings.SkyHorizon, area, matrices);
        stats.Culled = m_collector.Culled;
        var levels = m_collector.DancersAtLevel;
        (stats.Full, stats.Middle, stats.Low, stats.CutOut) = (levels[0], levels[1], levels[2], levels[3]);
        stats.Waiting = m_collector.WaitingForPictures;
        stats.Batches = batches.Count;

        Rlgl.DrawRenderBatchActive();
        var scaleX = GetRenderWidth() / (float)Math.Max(1, GetScreenWidth());
        var scaleY = GetRenderHeight() / (float)Math.Max(1, GetScreenHeight());
        var vx = (int)(area.X * scaleX);
        var vw = (int)(area.Width * scaleX);
        var vh = (int)(area.Height * scaleY);
        var vy = GetRenderHeight() - (int)(area.Y * scaleY) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(CameraMatrices.ToRaylib(m.Projection));
        Rlgl.SetMatrixModelView(CameraMatrices.ToRaylib(m.View));
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();

        m_lighting.Set(m_collector.Lights, settings.Ambient, settings.SkyHorizon, m.Position, camera.FarClip);
        m_dancers.SetLighting(m_collector.Lights, settings.Ambient, settings.SkyHorizon, m.Position, camera.FarClip);
        m_cutOuts.Lighting.Set(m_collector.Lights, settings.Ambient, settings.SkyHorizon, m.Position, camera.FarClip);

        // Opaque first (they write depth), then the shadows on the ground, then what is blended.
        var i = 0;
        Rlgl.EnableDepthMask();
        var parts = Parts;
        for (; i < batches.Count && !batches[i].Key.Transparent; i++)
            if ((parts & DrawParts.Opaque) != 0) DrawBatch(batches[i], ref stats);
        if ((parts & DrawParts.Dancers) != 0) m_dancers.Draw(m_collector.Dancers.Active, m_gpu, m, ref stats);
        if (m_warmStep < 2) WarmDancers(m);
        if ((parts & DrawParts.CutOuts) != 0)
            m_cutOuts.Draw(m_collector.CutOuts.Active, m, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), ref stats);

        if (m_collector.Shadows.Count > 0 && (parts & DrawParts.Shadows) != 0)
        {
            Rlgl.DisableDepthMask();
            DrawInstances(m_collector.Shadows, m_gpu.ShadowBlob, lit: false, BlendMode.Alpha, m_surface, ref stats);
        }

        Rlgl.DisableDepthMask();
        for (; i < batches.Count; i++)
            if ((parts & DrawParts.Blended) != 0) DrawBatch(batches[i], ref stats);
        if ((parts & DrawParts.Particles) != 0) DrawParticles(camera, m, ref stats);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        return stats;
    }

    // What a match draws that the hub does not (the dancers' lower levels, the cut-outs and their pictures) is made
    // ready on the hub, in the frames after the first dancer is seen: the lower levels' models go to the card, and
    // each shader is drawn once with nothing to show, so the software rasteriser makes its code for it then and not
    // in the match's first frames (about 50 ms for the lower levels' shader alone). The step: 0, no dancer seen yet;
    // 1, the lower levels are drawn next; 2, the cut-outs next; 3, done.
    private int m_warmStep;
    private readonly List<DancerBatch> m_warmDancers = new();

    private void WarmDancers(in CameraMatrices m)
    {
        if (m_warmStep == 0)
        {
            if (m_collector.Rigs.FirstModels is null || m_collector.Dancers.Active.Count == 0) return;
            var texture = m_collector.Dancers.Active[0].Texture;
            var models = m_collector.Rigs.FirstModels;
            for (var level = 1; level < models.Length; level++) m_warmDancers.Add(DancerPass.Collapsed(models[level], texture, level));
            m_warmStep = 1;
            return;
        }
        m_dancers.Warm(m_warmDancers, m_gpu, m);
        m_warmStep = 2;
    }

    private void DrawBatch(Batch b, ref FrameStats stats)
    {
        var blend = b.Key.Kind == SurfaceKind.Additive ? BlendMode.Additive : BlendMode.Alpha;
        var texture = m_gpu.TextureFor(b.Texture, repeat: true);
        DrawInstances(b, texture, b.Key.Kind == SurfaceKind.Lit, blend, m_surface, ref stats, opaque: !b.Key.Transparent && b.AllSolid);
    }

    /// <summary>One instanced draw; an opaque batch of solid colours is drawn with blending off (nothing behind it shows through).</summary>
    private void DrawInstances(Batch b, Texture2D texture, bool lit, BlendMode blend, Shader shader, ref FrameStats stats, bool opaque = false)
    {
        if (b.Count == 0) return;
        var mesh = m_gpu.MeshFor(b.Mesh);
        if (shader.Id == m_surface.Id) m_lighting.SetLit(lit);
        m_material.Shader = shader;
        unsafe
        {
            m_material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            m_material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        }
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawMeshInstanced(mesh, m_material, b.Instances, b.Count);
            Rlgl.EnableColorBlend();
        }
        else
        {
            BeginBlendMode(blend);
            DrawMeshInstanced(mesh, m_material, b.Instances, b.Count);
            EndBlendMode();
        }
        stats.DrawCalls++;
        stats.Instances += b.Count;
        stats.Triangles += (long)mesh.TriangleCount * b.Count;
    }

    /// <summary>Live particles as quads turned to the camera, one instanced draw per particle look (texture and blending).</summary>
    private void DrawParticles(ECamera camera, in CameraMatrices m, ref FrameStats stats)
    {
        var systems = m_collector.ParticleSystems;
        if (systems.Count == 0) return;
        foreach (var b in m_particleBatches.Values) b.Clear();
        var facing = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
        var frustum = new Frustum(m.ViewProjection);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var material = system.Material;
            var texture = material?.MainTexture ?? PyramidRally.Engine.ParticleAssets.SoftDot;
            var additive = material?.IsAdditive ?? false;
            var tint = material?.Color ?? EColor.White;
            var key = additive ? ~texture.Id : texture.Id;
            if (!m_particleBatches.TryGetValue(key, out var batch))
                m_particleBatches[key] = batch = new Batch(new BatchKey(0, additive ? SurfaceKind.Additive : SurfaceKind.Unlit, true, 3000, texture.Id, 0), PyramidRally.Engine.Mesh.Quad, texture);
            foreach (ref readonly var p in system.Particles)
            {
                if (p.Size <= 0 || !frustum.SphereVisible(p.Position, p.Size)) continue;
                var world = Matrix4x4.CreateScale(p.Size) * facing;
                world.Translation = p.Position;
                batch.Add(world, p.Color * tint, Vector3.DistanceSquared(p.Position, m.Position));
            }
        }
        foreach (var b in m_particleBatches.Values)
        {
            if (b.Count == 0) continue;
            stats.Particles += b.Count;
            var blend = b.Key.Kind == SurfaceKind.Additive ? BlendMode.Additive : BlendMode.Alpha;
            if (blend == BlendMode.Alpha) b.SortBackToFront();
            DrawInstances(b, m_gpu.TextureFor(b.Texture, repeat: false), lit: false, blend, m_particleShader, ref stats);
        }
    }

    /// <summary>The sky: a gradient from the sky colour at the top to the horizon colour where the horizon crosses the view.</summary>
    private static void DrawSky(EColor sky, EColor horizon, GameArea area, CameraMatrices? m)
    {
        var top = ToRaylib(sky);
        var low = ToRaylib(horizon);
        var horizonY = area.Y + area.Height * 0.75f;
        if (m is { } cm)
        {
            var forward = new Vector3(cm.View.M13, cm.View.M23, cm.View.M33) * -1f;
            var flat = new Vector3(forward.X, 0, forward.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var far = cm.Position + Vector3.Normalize(flat) * 5000f;
                far.Y = cm.Position.Y;
                var p = cm.ToViewport(far with { Y = 0 }, area.Width, area.Height, out var inFront);
                if (inFront) horizonY = area.Y + area.Height - p.Y;
            }
        }
        var clamped = Math.Clamp(horizonY, area.Y + area.Height * 0.05f, area.Y + area.Height);
        DrawRectangleGradientV(area.X, area.Y, area.Width, (int)(clamped - area.Y) + 1, top, low);
        if (clamped < area.Y + area.Height)
            DrawRectangle(area.X, (int)clamped, area.Width, area.Y + area.Height - (int)clamped, low);
    }

    public static Raylib_cs.Color ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        DisposeSceneView();
        m_cutOuts.Dispose();
        m_dancers.Dispose();
        UnloadShader(m_surface);
        UnloadShader(m_particleShader);
    }
}
