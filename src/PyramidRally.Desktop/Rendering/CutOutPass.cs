using System.Numerics;
using Raylib_cs;
using PyramidRally.Game.Content.Dancer;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// Draws far dancers as cut-outs turned to the camera: the pictures of each look are rendered once, the first
/// time the look is seen, into an atlas (every direction and pose, lit as the scene is), then every far dancer of
/// the look is one instance of a quad in one draw.
/// </summary>
internal sealed class CutOutPass : IDisposable
{
    /// <summary>Pixels of one picture; the picture covers <see cref="BoxWidth"/> by <see cref="BoxHeight"/> metres.</summary>
    public const int PictureWidth = 40, PictureHeight = 80;
    public const float BoxWidth = 1.2f, BoxHeight = 2.4f, BoxCentre = 1.05f;

    private readonly Dictionary<(int model, int texture, int version, int held), RenderTexture2D> m_atlases = new();
    private readonly Dictionary<int, DancerModel> m_heldModels = new();
    private readonly RowTexture m_rows = new();
    private readonly DancerPoser m_poser = new();
    private readonly Matrix4x4[] m_parts = new Matrix4x4[32];
    private readonly List<DancerBatch> m_one = new(1);
    private readonly Shader m_shader;
    private readonly int m_locMvp, m_locRows, m_locRowBase, m_locRight, m_locUp, m_locEye, m_locFog, m_locFogColor;
    private Mesh m_quad;

    public CutOutPass()
    {
        m_shader = LoadShaderFromMemory(Shaders.CutOutVertex, Shaders.CutOutFragment);
        m_locMvp = GetShaderLocation(m_shader, "mvp");
        m_locRows = GetShaderLocation(m_shader, "uRows");
        m_locRowBase = GetShaderLocation(m_shader, "uRowBase");
        m_locRight = GetShaderLocation(m_shader, "uRight");
        m_locUp = GetShaderLocation(m_shader, "uUp");
        m_locEye = GetShaderLocation(m_shader, "uEye");
        m_locFog = GetShaderLocation(m_shader, "uFog");
        m_locFogColor = GetShaderLocation(m_shader, "uFogColor");
        m_quad = MakeQuad();
    }

    public int AtlasCount => m_atlases.Count;

    /// <summary>Renders the pictures of looks seen for the first time. Call before the frame's 3D pass.</summary>

    /// <summary>Whether every look in <paramref name="batches"/> has its pictures.</summary>
    public bool Ready(IReadOnlyList<CutOutBatch> batches)
    {
        for (var i = 0; i < batches.Count; i++)
            if (!m_atlases.ContainsKey(CutOuts.KeyOf(batches[i].Rig, batches[i].Texture))) return false;
        return true;
    }

    /// <summary>Renders the pictures of looks seen for the first time. Call before the frame's 3D pass.</summary>
    public void Prepare(IReadOnlyList<CutOutBatch> batches, DancerPass dancers, GpuCache gpu, Action<Vector3> light, float pitchDeg)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var key = CutOuts.KeyOf(b.Rig, b.Texture);
            if (m_atlases.ContainsKey(key)) continue;
            m_atlases[key] = Render(b, dancers, gpu, light, pitchDeg);
        }
    }

    private RenderTexture2D Render(CutOutBatch b, DancerPass dancers, GpuCache gpu, Action<Vector3> light, float pitchDeg)
    {
        var rt = LoadRenderTexture(PictureWidth * CutOuts.Angles, PictureHeight * CutOuts.Poses);
        var rig = b.Rig;
        var model = rig.Models[0];
        var placements = DancerPoser.PartPlacements(rig.Parts);
        var held = DancerPoser.PartPlacements(rig.Held);
        var heldMatrices = new Matrix4x4[held.Length];
        var clip = DancerAnimations.Controller.FindState("DynamicMiddleRun")!.Clip;
        var pitch = pitchDeg * MathF.PI / 180f;
        var stats = new FrameStats();
        BeginTextureMode(rt);
        ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var pose = 0; pose < CutOuts.Poses; pose++)
        {
            m_poser.Pose(clip, clip.Length * pose / CutOuts.Poses, placements, m_parts);
            var batch = DancerBatch.OfOne(model, b.Texture, PyramidRally.Engine.Color.White, out var row);
            for (var p = 0; p < rig.Parts.Length; p++) BoneRows.WritePart(row, p, m_parts[p]);
            m_one.Clear();
            m_one.Add(batch);
            // What the dancer holds hangs from its bones too: posed by the same clip, one batch each.
            m_poser.Pose(clip, clip.Length * pose / CutOuts.Poses, held, heldMatrices);
            for (var h = 0; h < held.Length; h++)
            {
                var r = rig.Held[h];
                var material = r.Materials is { Length: > 0 } ms ? ms[0] : null;
                if (material is null || r.IsGone) continue;
                var one = DancerBatch.OfOne(HeldModel(r.Mesh!), material.MainTexture, material.Color, out var hr);
                BoneRows.WritePart(hr, 0, heldMatrices[h]);
                m_one.Add(one);
            }
            for (var a = 0; a < CutOuts.Angles; a++)
            {
                var yaw = 2 * MathF.PI * a / CutOuts.Angles;
                var target = new Vector3(0, BoxCentre, 0);
                var eye = target + new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * 10f;
                light(eye);
                Rlgl.Viewport(a * PictureWidth, pose * PictureHeight, PictureWidth, PictureHeight);
                dancers.Draw(m_one, gpu, ViewProjection(eye, target), ref stats);
            }
        }
        Rlgl.DrawRenderBatchActive();
        EndTextureMode();
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private DancerModel HeldModel(PyramidRally.Engine.Mesh mesh)
    {
        if (!m_heldModels.TryGetValue(mesh.Id, out var model))
            m_heldModels[mesh.Id] = model = new DancerModel(-mesh.Id, new[] { mesh });
        return model;
    }

    /// <summary>An orthographic view of the picture box from <paramref name="eye"/> (engine axes, OpenGL clip space).</summary>
    internal static Matrix4x4 ViewProjection(Vector3 eye, Vector3 target)
    {
        var f = Vector3.Normalize(target - eye);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        var world = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, eye.X, eye.Y, eye.Z, 1);
        Matrix4x4.Invert(world, out var view);
        view *= Matrix4x4.CreateScale(1, 1, -1);
        const float near = 1f, far = 20f;
        var ortho = new Matrix4x4(
            2f / BoxWidth, 0, 0, 0,
            0, 2f / BoxHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        return view * ortho;
    }

    public unsafe void Draw(IReadOnlyList<CutOutBatch> batches, in CameraMatrices camera, Vector3 right, Vector3 up, PyramidRally.Engine.Color fogColor, float far, ref FrameStats stats)
    {
        if (batches.Count == 0) return;
        var rows = 0;
        for (var i = 0; i < batches.Count; i++) rows += batches[i].Count;
        m_rows.Ensure(CutOutBatch.Texels, rows);
        Rlgl.DrawRenderBatchActive();
        // Cut-outs keep or drop whole pixels (the shader discards the clear ones): no blending needed.
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(m_shader.Id);
        Rlgl.SetUniformMatrix(m_locMvp, CameraMatrices.ToRaylib(camera.ViewProjection));
        var slot = 1;
        Rlgl.SetUniform(m_locRows, &slot, (int)ShaderUniformDataType.Int, 1);
        var r3 = right * BoxWidth;
        var u3 = up * BoxHeight;
        Rlgl.SetUniform(m_locRight, &r3, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(m_locUp, &u3, (int)ShaderUniformDataType.Vec3, 1);
        var eye = camera.Position;
        Rlgl.SetUniform(m_locEye, &eye, (int)ShaderUniformDataType.Vec3, 1);
        var fogEnd = MathF.Min(far, 260f);
        var fog = new Vector2(fogEnd * 0.3f, fogEnd);
        Rlgl.SetUniform(m_locFog, &fog, (int)ShaderUniformDataType.Vec2, 1);
        var fc = new Vector3(fogColor.R, fogColor.G, fogColor.B);
        Rlgl.SetUniform(m_locFogColor, &fc, (int)ShaderUniformDataType.Vec3, 1);
        var rowBase = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var key = CutOuts.KeyOf(b.Rig, b.Texture);
            if (b.Count == 0 || !m_atlases.TryGetValue(key, out var atlas)) continue;
            m_rows.Write(b.Rows, rowBase, b.Count, CutOutBatch.Texels);
            var first = rowBase;
            Rlgl.SetUniform(m_locRowBase, &first, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(m_rows.Id);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(atlas.Texture.Id);
            if (Rlgl.EnableVertexArray(m_quad.VaoId))
            {
                Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, b.Count);
                Rlgl.DisableVertexArray();
            }
            rowBase += b.Count;
            stats.DrawCalls++;
            stats.Instances += b.Count;
            stats.Triangles += 2L * b.Count;
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
    }

    private static unsafe Mesh MakeQuad()
    {
        var m = new Mesh(4, 2);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var n = m.NormalsAs<Vector3>();
        v[0] = new(-0.5f, -0.5f, 0); v[1] = new(0.5f, -0.5f, 0); v[2] = new(0.5f, 0.5f, 0); v[3] = new(-0.5f, 0.5f, 0);
        uv[0] = new(0, 0); uv[1] = new(1, 0); uv[2] = new(1, 1); uv[3] = new(0, 1);
        for (var i = 0; i < 4; i++) n[i] = Vector3.UnitZ;
        var idx = m.IndicesAs<ushort>();
        idx[0] = 0; idx[1] = 1; idx[2] = 2; idx[3] = 0; idx[4] = 2; idx[5] = 3;
        UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var rt in m_atlases.Values) UnloadRenderTexture(rt);
        m_atlases.Clear();
        m_rows.Dispose();
        UnloadMesh(m_quad);
        UnloadShader(m_shader);
    }
}
