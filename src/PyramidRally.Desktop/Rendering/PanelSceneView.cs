using System.Numerics;
using Raylib_cs;
using PyramidRally.Desktop.Interface;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using static Raylib_cs.Raylib;
using EEngine = PyramidRally.Engine.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>The scene objects under one transform (a panel's preview stage), sorted into batches like the scene.</summary>
public sealed partial class SceneCollector
{
    public IReadOnlyList<Batch> CollectSubtree(PyramidRally.Engine.Transform root, in CameraMatrices camera, float fieldOfView = 60f, float viewportHeight = 960f)
    {
        Begin(camera, fieldOfView, viewportHeight);
        Visit(root);
        return End();
    }
}

/// <summary>
/// Draws an interface <see cref="SceneView"/>: the stage's objects seen from the view's own camera, lit by the
/// scene's lights (those the scene pass met this frame), into an off-screen picture of twice the rectangle's pixels
/// that is then drawn, smoothed, into the rectangle. The picture has its own depth, so nothing of the arena shows
/// through.
/// </summary>
internal sealed partial class SceneRenderer
{
    private const int MaxViewPixels = 1400;
    // A preview is seen close up: its dancers are never cut-outs.
    private readonly SceneCollector m_viewCollector = new() { UseCutOuts = false };
    private RenderTexture2D m_viewTarget;
    private bool m_hasViewTarget;

    public void DrawSceneView(EEngine engine, SceneView view, PixelRect rect, float alpha)
    {
        var stage = view.Stage;
        if (alpha <= 0.002f || stage is null || stage.GameObject.IsGone || !stage.GameObject.ActiveInHierarchy || rect.Width < 2 || rect.Height < 2) return;
        var scale = GetRenderWidth() / (float)Math.Max(1, GetScreenWidth());
        var w = Math.Min(MaxViewPixels, (int)(rect.Width * scale * 2));
        var h = Math.Min(MaxViewPixels, (int)(rect.Height * scale * 2));
        if (!m_hasViewTarget || m_viewTarget.Texture.Width != w || m_viewTarget.Texture.Height != h)
        {
            if (m_hasViewTarget) UnloadRenderTexture(m_viewTarget);
            m_viewTarget = LoadRenderTexture(w, h);
            SetTextureFilter(m_viewTarget.Texture, TextureFilter.Bilinear);
            m_hasViewTarget = true;
        }

        var (eye, focus) = view.CameraPlacement();
        var forward = Vector3.Normalize(focus - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var cameraToWorld = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            eye.X, eye.Y, eye.Z, 1);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        var m = new CameraMatrices(worldToCamera, eye, view.FieldOfView, w / (float)h, 0.1f, 60f);
        var batches = m_viewCollector.CollectSubtree(stage, m, view.FieldOfView, h);

        BeginTextureMode(m_viewTarget);
        ClearBackground(new Raylib_cs.Color(200, 230, 255, 0));
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(CameraMatrices.ToRaylib(m.Projection));
        Rlgl.SetMatrixModelView(CameraMatrices.ToRaylib(m.View));
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        var settings = engine.RenderSettings;
        m_lighting.Set(m_collector.Lights, settings.Ambient, settings.SkyHorizon, m.Position, 400f);
        m_dancers.SetLighting(m_collector.Lights, settings.Ambient, settings.SkyHorizon, m.Position, 400f);
        var stats = new FrameStats();
        var i = 0;
        Rlgl.EnableDepthMask();
        for (; i < batches.Count && !batches[i].Key.Transparent; i++) DrawBatch(batches[i], ref stats);
        m_dancers.Draw(m_viewCollector.Dancers.Active, m_gpu, m, ref stats);
        Rlgl.DisableDepthMask();
        if (m_viewCollector.Shadows.Count > 0) DrawInstances(m_viewCollector.Shadows, m_gpu.ShadowBlob, lit: false, BlendMode.Alpha, m_surface, ref stats);
        for (; i < batches.Count; i++) DrawBatch(batches[i], ref stats);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
        Rlgl.DisableDepthTest();
        EndTextureMode();

        // Render textures are stored upside down.
        var source = new Rectangle(0, 0, w, -h);
        DrawTexturePro(m_viewTarget.Texture, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, (int)Math.Clamp(alpha * 255f, 0f, 255f)));
    }

    private void DisposeSceneView()
    {
        if (m_hasViewTarget) UnloadRenderTexture(m_viewTarget);
        m_hasViewTarget = false;
    }
}
