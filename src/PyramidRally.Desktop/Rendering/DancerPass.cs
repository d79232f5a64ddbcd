using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// Draws the frame's visible dancers: one instanced draw per model (look of the body parts and level of detail)
/// and outfit texture. Each instance's tint and part matrices are one row of a float texture that lives on the
/// card from frame to frame and is rewritten in place; the vertex shader finds its row from the batch's first row
/// and gl_InstanceID. No instance buffer is made per draw.
/// </summary>
internal sealed class DancerPass : IDisposable
{
    private readonly Dictionary<int, DancerGpuModel> m_models = new();
    private readonly Shader m_shader;
    private readonly int m_locMvp, m_locBones, m_locRowBase;
    private readonly RowTexture m_bones = new();

    public DancerPass()
    {
        m_shader = LoadShaderFromMemory(Shaders.DancerVertex, Shaders.SurfaceFragment);
        m_locMvp = GetShaderLocation(m_shader, "mvp");
        m_locBones = GetShaderLocation(m_shader, "uBones");
        m_locRowBase = GetShaderLocation(m_shader, "uRowBase");
        Lighting = new LightingUniforms(m_shader);
    }

    public LightingUniforms Lighting { get; }

    /// <summary>Sends the rows and draws every batch (opaque, depth written). Call inside the 3D pass.</summary>
    public void Draw(IReadOnlyList<DancerBatch> batches, GpuCache gpu, in CameraMatrices camera, ref FrameStats stats) =>
        Draw(batches, gpu, camera.ViewProjection, ref stats);

    /// <summary>The same through any view and projection (row-vector, OpenGL clip space).</summary>
    public unsafe void Draw(IReadOnlyList<DancerBatch> batches, GpuCache gpu, Matrix4x4 viewProjection, ref FrameStats stats)
    {
        if (batches.Count == 0) return;
        var texels = 0;
        var rows = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            texels = Math.Max(texels, BoneRows.Texels(batches[i].Model.PartCount));
            rows += batches[i].Count;
        }
        m_bones.Ensure(texels, rows);

        Rlgl.DrawRenderBatchActive();
        // The bodies are opaque: blending would only cost a read of what is behind every pixel.
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(m_shader.Id);
        Lighting.SetLit(true);
        Rlgl.SetUniformMatrix(m_locMvp, CameraMatrices.ToRaylib(viewProjection));
        var slot = 1;
        Rlgl.SetUniform(m_locBones, &slot, (int)ShaderUniformDataType.Int, 1);
        var rowBase = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0) continue;
            m_bones.Write(b.Rows, b.Offset, rowBase, b.Count, BoneRows.Texels(b.Model.PartCount));
            var mesh = ModelFor(b.Model).Upload();
            var texture = gpu.TextureFor(b.Texture, repeat: true);
            var first = rowBase;
            Rlgl.SetUniform(m_locRowBase, &first, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(m_bones.Id);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            if (Rlgl.EnableVertexArray(mesh.VaoId))
            {
                Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, b.Count);
                Rlgl.DisableVertexArray();
            }
            rowBase += b.Count;
            stats.DrawCalls++;
            stats.Instances += b.Count;
            stats.Triangles += (long)mesh.TriangleCount * b.Count;
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
    }

    private DancerGpuModel ModelFor(DancerModel model)
    {
        if (!m_models.TryGetValue(model.Id, out var gpu)) m_models[model.Id] = gpu = new DancerGpuModel(model);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var m in m_models.Values) m.Dispose();
        m_models.Clear();
        m_bones.Dispose();
        UnloadShader(m_shader);
    }
}

/// <summary>A dancer model and its copy on the card (uploaded when first drawn).</summary>
internal sealed class DancerGpuModel : IDisposable
{
    private Mesh m_mesh;
    private bool m_uploaded;

    public DancerGpuModel(DancerModel source) => Source = source;

    public DancerModel Source { get; }

    public unsafe Mesh Upload()
    {
        if (m_uploaded) return m_mesh;
        var s = Source;
        var m = new Mesh(s.Vertices.Length, s.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        m.AllocIndices();
        var verts = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        var parts = m.TexCoords2As<Vector2>();
        for (var i = 0; i < s.Vertices.Length; i++)
        {
            verts[i] = s.Vertices[i];
            normals[i] = s.Normals[i];
            uvs[i] = s.Uvs[i];
            parts[i] = new Vector2(s.PartOf[i], 0);
        }
        s.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        UploadMesh(ref m, false);
        m_mesh = m;
        m_uploaded = true;
        return m;
    }

    public void Dispose()
    {
        if (m_uploaded) UnloadMesh(m_mesh);
        m_uploaded = false;
    }
}
