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
    private readonly Dictionary<(int model, int copies), DancerGpuModel> m_models = new();
    private readonly Stage m_lit;
    private readonly Stage m_vertexLit;
    private readonly LightingUniforms m_vertexLighting;
    private readonly Stage m_picture;
    private readonly int m_locMode, m_locViewDir;
    private readonly RowTexture m_bones = new();
    // The cut-outs' pictures have rows of their own: the frame's dancers rewriting rows that a picture's queued
    // drawings read would make the software rasteriser finish everything queued before them first.
    private readonly RowTexture m_pictureBones = new();

    /// <summary>A shader of the pass with the locations every draw sets.</summary>
    private readonly record struct Stage(Shader Shader, int Mvp, int Bones, int RowBase, int Copies)
    {
        public static Stage Load(string fragment, string vertex = Shaders.DancerVertex)
        {
            var shader = LoadShaderFromMemory(vertex, fragment);
            return new Stage(shader, GetShaderLocation(shader, "mvp"), GetShaderLocation(shader, "uBones"), GetShaderLocation(shader, "uRowBase"), GetShaderLocation(shader, "uCopies"));
        }
    }

    public DancerPass()
    {
        m_lit = Stage.Load(Shaders.SurfaceFragment);
        m_vertexLit = Stage.Load(Shaders.DancerFragmentVertexLit, Shaders.DancerVertexLit);
        m_vertexLighting = new LightingUniforms(m_vertexLit.Shader);
        m_picture = Stage.Load(Shaders.PictureFragment);
        m_locMode = GetShaderLocation(m_picture.Shader, "uMode");
        m_locViewDir = GetShaderLocation(m_picture.Shader, "uViewDir");
        Lighting = new LightingUniforms(m_lit.Shader);
    }

    public LightingUniforms Lighting { get; }

    /// <summary>The scene's lights, ambient and fog for both shaders of the pass.</summary>
    public void SetLighting(IReadOnlyList<DirectionalLight> lights, PyramidRally.Engine.Color ambient, PyramidRally.Engine.Color horizon, Vector3 eye, float far)
    {
        Lighting.Set(lights, ambient, horizon, eye, far);
        m_vertexLighting.Set(lights, ambient, horizon, eye, far);
    }

    // rlgl's names for glCullFace's two faces.
    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Sends the rows and draws every batch (opaque, depth written), leaving out the faces turned away from the
    /// camera: every part is a closed surface wound outward, so those faces are always behind the part's own front
    /// and only cost the rasteriser. Call inside the 3D pass.
    /// </summary>
    public void Draw(IReadOnlyList<DancerBatch> batches, GpuCache gpu, in CameraMatrices camera, ref FrameStats stats)
    {
        // The view mirrors z (see CameraMatrices), so a face wound outward in the engine's space turns clockwise on
        // the screen, which OpenGL calls the back: the faces to leave out are the ones it calls the front.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Draw(batches, gpu, camera.ViewProjection, ref stats);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>The same through any view and projection (row-vector, OpenGL clip space).</summary>
    public void Draw(IReadOnlyList<DancerBatch> batches, GpuCache gpu, Matrix4x4 viewProjection, ref FrameStats stats)
    {
        if (batches.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Lighting.SetLit(true);
        DrawWith(m_lit, batches, gpu, viewProjection, ref stats, m_vertexLit);
    }

    /// <summary>
    /// A batch of one instance of <paramref name="model"/> at <paramref name="level"/> whose parts are all collapsed to
    /// a point: drawn, it shows nothing, but the software rasteriser makes its code for that shader and state.
    /// </summary>
    public static DancerBatch Collapsed(DancerModel model, PyramidRally.Engine.Texture2D? texture, int level)
    {
        var b = new DancerBatch(model, texture, level) { Rows = new float[BoneRows.Floats(model.PartCount)], Count = 1 };
        BoneRows.WriteTint(b.Rows, PyramidRally.Engine.Color.White);
        for (var p = 0; p < model.PartCount; p++) BoneRows.WriteHidden(b.Rows, p);
        return b;
    }

    /// <summary>
    /// Draws <paramref name="collapsed"/> (see <see cref="Collapsed"/>) as the frame's dancers are drawn, from the
    /// rows the pictures use (the frame's own rows stay as its dancers' draws read them): the shaders of levels not
    /// seen yet are made ready, and their models go to the card, before they are first needed.
    /// </summary>
    public void Warm(IReadOnlyList<DancerBatch> collapsed, GpuCache gpu, in CameraMatrices camera)
    {
        if (collapsed.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Lighting.SetLit(true);
        var stats = new FrameStats();
        DrawWith(m_lit, collapsed, gpu, camera.ViewProjection, ref stats, m_vertexLit, rowTexture: m_pictureBones);
    }

    /// <summary>
    /// Draws the batches unlit for a cut-out's picture: their colours (<paramref name="normals"/> false) or their
    /// normals in the dancer's own space, turned to a camera looking along <paramref name="viewDirection"/>.
    /// </summary>
    /// <remarks>With <paramref name="sameRows"/> the rows sent by the call before are drawn again (another view of the same pose).</remarks>
    public unsafe void DrawPicture(IReadOnlyList<DancerBatch> batches, GpuCache gpu, Matrix4x4 viewProjection, Vector3 viewDirection, bool normals, bool sameRows = false)
    {
        if (batches.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(m_picture.Shader.Id);
        var mode = normals ? 1 : 0;
        Rlgl.SetUniform(m_locMode, &mode, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(m_locViewDir, &viewDirection, (int)ShaderUniformDataType.Vec3, 1);
        var stats = new FrameStats();
        DrawWith(m_picture, batches, gpu, viewProjection, ref stats, writeRows: !sameRows, rowTexture: m_pictureBones);
    }

    /// <summary>Draws the batches with <paramref name="stage"/>, those of the lower levels with <paramref name="lower"/> when given.</summary>
    private unsafe void DrawWith(in Stage stage, IReadOnlyList<DancerBatch> batches, GpuCache gpu, Matrix4x4 viewProjection, ref FrameStats stats, Stage? lower = null, bool writeRows = true, RowTexture? rowTexture = null)
    {
        var bones = rowTexture ?? m_bones;
        if (batches.Count == 0) return;
        var texels = 0;
        var rows = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            texels = Math.Max(texels, BoneRows.Texels(batches[i].Model.PartCount));
            rows += batches[i].Count;
        }
        bones.Ensure(texels, rows);

        // The bodies are opaque: blending would only cost a read of what is behind every pixel.
        Rlgl.DisableColorBlend();
        var slot = 1;
        var mvp = CameraMatrices.ToRaylib(viewProjection);
        if (lower is { } l)
        {
            Rlgl.EnableShader(l.Shader.Id);
            Rlgl.SetUniformMatrix(l.Mvp, mvp);
            Rlgl.SetUniform(l.Bones, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableShader(stage.Shader.Id);
        Rlgl.SetUniformMatrix(stage.Mvp, mvp);
        Rlgl.SetUniform(stage.Bones, &slot, (int)ShaderUniformDataType.Int, 1);
        var current = stage.Shader.Id;
        // Every row goes to the card before the first draw: rewriting a texture that drawings already queued read
        // makes a software rasteriser finish those drawings first, once per batch.
        var rowBase = 0;
        for (var i = 0; i < batches.Count && writeRows; i++)
        {
            var b = batches[i];
            if (b.Count == 0) continue;
            bones.Write(b.Rows, b.Offset, rowBase, b.Count, BoneRows.Texels(b.Model.PartCount));
            rowBase += b.Count;
        }
        rowBase = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0) continue;
            var use = b.Level > 0 && lower is { } cheap ? cheap : stage;
            if (use.Shader.Id != current)
            {
                Rlgl.EnableShader(use.Shader.Id);
                current = use.Shader.Id;
            }
            // The lower levels' far dancers go many to an instance (see ModelCopies).
            var copies = b.Level > 0 && lower is not null ? ModelCopies.For(b.Model) : 1;
            var mesh = ModelFor(b.Model, copies).Upload();
            var texture = gpu.TextureFor(b.Texture, repeat: true);
            Rlgl.SetUniform(use.Copies, &copies, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(bones.Id);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            if (Rlgl.EnableVertexArray(mesh.VaoId))
            {
                var (all, rest) = ModelCopies.Draws(rowBase, b.Count, copies, b.Model.Indices.Length);
                DrawInstances(use, all);
                DrawInstances(use, rest);
                Rlgl.DisableVertexArray();
            }
            rowBase += b.Count;
            stats.DrawCalls++;
            stats.Instances += b.Count;
            stats.Triangles += (long)b.Model.TriangleCount * b.Count;
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
    }

    private static unsafe void DrawInstances(in Stage stage, ModelCopies.Draw draw)
    {
        if (draw.Instances == 0) return;
        var first = draw.RowBase;
        Rlgl.SetUniform(stage.RowBase, &first, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, draw.Indices, null, draw.Instances);
    }

    private DancerGpuModel ModelFor(DancerModel model, int copies)
    {
        if (!m_models.TryGetValue((model.Id, copies), out var gpu)) m_models[(model.Id, copies)] = gpu = new DancerGpuModel(model, copies);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var m in m_models.Values) m.Dispose();
        m_models.Clear();
        m_bones.Dispose();
        m_pictureBones.Dispose();
        UnloadShader(m_lit.Shader);
        UnloadShader(m_vertexLit.Shader);
        UnloadShader(m_picture.Shader);
    }
}

/// <summary>A dancer model, laid out once or several times (<see cref="ModelCopies"/>), and its copy on the card (uploaded when first drawn).</summary>
internal sealed class DancerGpuModel : IDisposable
{
    private Mesh m_mesh;
    private bool m_uploaded;
    private readonly int m_copies;

    public DancerGpuModel(DancerModel source, int copies = 1)
    {
        Source = source;
        m_copies = copies;
    }

    public DancerModel Source { get; }

    public unsafe Mesh Upload()
    {
        if (m_uploaded) return m_mesh;
        var s = Source;
        var m = new Mesh(s.Vertices.Length * m_copies, s.Indices.Length / 3 * m_copies);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        m.AllocIndices();
        ModelCopies.Fill(s, m_copies, m.VerticesAs<Vector3>(), m.NormalsAs<Vector3>(), m.TexCoordsAs<Vector2>(), m.TexCoords2As<Vector2>(), m.IndicesAs<ushort>());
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
