using System.Numerics;
using Raylib_cs;
using PyramidRally.Game.Content.Dancer;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// Draws far dancers as cut-outs turned to the camera. The pictures of each look and animation state are rendered
/// once, the first time the look is seen far away in that state, into an atlas: every direction and pose, the
/// colours unlit in one half and the normals in the dancer's own space in the other. The cut-out's shader lights
/// them as the meshes are lit, with the dancer's own turn, so a dancer looks the same as a mesh and as a picture.
/// Every far dancer of the look is one instance of a quad in one draw.
/// </summary>
internal sealed class CutOutPass : IDisposable
{
    /// <summary>Pixels of one picture; the picture covers <see cref="BoxWidth"/> by <see cref="BoxHeight"/> metres.</summary>
    public const int PictureWidth = 40, PictureHeight = 80;
    public const float BoxWidth = 1.2f, BoxHeight = 2.4f, BoxCentre = 1.05f;

    private readonly Dictionary<CutOutKey, RenderTexture2D> m_atlases = new();
    // Per look, the part of each picture the dancer covers (u0, v0, u1, v1 inside the picture), so a cut-out's quad
    // covers only that part of its box: the rest of the box is clear and would only be shaded to be thrown away.
    private readonly Dictionary<CutOutKey, float[]> m_rects = new();
    private readonly Dictionary<int, DancerModel> m_heldModels = new();
    private readonly RowTexture m_rows = new();
    private readonly DancerPoser m_poser = new();
    private readonly Matrix4x4[] m_parts = new Matrix4x4[32];
    private readonly List<DancerBatch> m_one = new(1);
    private readonly Dictionary<(int slot, int model, int texture), DancerBatch> m_ones = new();
    private (int bone, Matrix4x4 local)[] m_placements = new (int, Matrix4x4)[32];
    private (int bone, Matrix4x4 local)[] m_heldPlacements = new (int, Matrix4x4)[8];
    private Matrix4x4[] m_heldMatrices = new Matrix4x4[8];
    private readonly List<int> m_heldDrawn = new();
    private readonly Shader m_shader;
    private readonly int m_locMvp, m_locRows, m_locRowBase, m_locRight, m_locUp, m_locRects;
    private Mesh m_quad;

    public CutOutPass()
    {
        m_shader = LoadShaderFromMemory(Shaders.CutOutVertex, Shaders.CutOutFragment);
        m_locMvp = GetShaderLocation(m_shader, "mvp");
        m_locRows = GetShaderLocation(m_shader, "uRows");
        m_locRowBase = GetShaderLocation(m_shader, "uRowBase");
        m_locRight = GetShaderLocation(m_shader, "uRight");
        m_locUp = GetShaderLocation(m_shader, "uUp");
        m_locRects = GetShaderLocation(m_shader, "uRects");
        Lighting = new LightingUniforms(m_shader);
        m_quad = MakeQuad();
    }

    public int AtlasCount => m_atlases.Count;

    /// <summary>The lighting of the cut-outs (set as the meshes' is).</summary>
    public LightingUniforms Lighting { get; }

    public bool Has(CutOutKey key) => m_atlases.ContainsKey(key) && m_schedule.IsReady(key);

    private readonly PictureSchedule m_schedule = new();
    // A shown look pictured again at the camera's pitch goes into an atlas of its own (with its rectangles): the old
    // pictures are drawn until the new ones are all made, then the two change places.
    private RenderTexture2D m_redo;
    private float[] m_redoRects = WholePictures();

    /// <summary>Looks pictured again at a new pitch so far.</summary>
    public int Repictured => m_schedule.Repictured;

    /// <summary>Looks pictured before they were seen far away (expected) so far.</summary>
    public int PicturedAhead => m_schedule.Expected;

    // Every look drawn as a cut-out so far (to tell what picturing ahead made for nothing).
    private readonly HashSet<CutOutKey> m_shown = new();

    /// <summary>Looks pictured that were never drawn as cut-outs so far.</summary>
    public int NeverShown => m_atlases.Keys.Count(k => !m_shown.Contains(k));

    /// <summary>
    /// Renders the next pose <see cref="PictureSchedule"/> asks for: of a look seen far away without pictures (it is
    /// drawn as the low mesh meanwhile), or of a shown look pictured again at the camera's pitch. One pose a frame,
    /// so a look's pictures take <see cref="CutOuts.Poses"/> frames. Call before the frame's 3D pass; true when it
    /// rendered a pose. Looks <paramref name="expected"/> soon come after the wanted ones; <paramref name="aimDeg"/> is
    /// the pitch the camera is turning to, when known; <paramref name="meshDancers"/> those the frame draws as meshes
    /// (see <see cref="PictureSchedule.Next"/>).
    /// </summary>
    public bool Prepare(IReadOnlyList<CutOutBatch> wanted, IReadOnlyList<CutOutBatch> shown, DancerPass dancers, GpuCache gpu, float pitchDeg,
        IReadOnlyList<CutOutBatch>? expected = null, float aimDeg = float.NaN, int meshDancers = 0)
    {
        if (m_schedule.Next(wanted, shown, pitchDeg, expected, aimDeg, meshDancers) is not { } job) return false;
        var key = job.Look.Key;
        RenderTexture2D rt;
        float[] rects;
        if (job.Again)
        {
            if (m_redo.Id == 0) m_redo = NewAtlas();
            (rt, rects) = (m_redo, m_redoRects);
        }
        else
        {
            if (!m_atlases.TryGetValue(key, out rt))
            {
                m_atlases[key] = rt = NewAtlas();
                m_rects[key] = WholePictures();
            }
            rects = m_rects[key];
        }
        Render(rt, job.Look, job.Pose, dancers, gpu, job.PitchDeg, rects);
        if (job.Pose < CutOuts.Poses - 1) return true;
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        if (job.Again)
        {
            // The new pictures take the old ones' place; the old atlas and rectangles wait for the next look redone.
            (m_atlases[key], m_redo) = (m_redo, m_atlases[key]);
            (m_rects[key], m_redoRects) = (m_redoRects, m_rects[key]);
        }
        return true;
    }

    /// <summary>
    /// Makes the cut-outs' shaders ready before the first look is pictured or drawn: the spare atlas is made, a
    /// picture of <paramref name="collapsed"/> (a dancer collapsed to a point, see <see cref="DancerPass.Collapsed"/>)
    /// is drawn into it, and a cut-out of no size is drawn from it. Nothing shows; the atlas is the one a look pictured
    /// again uses next. Call before the frame's 3D pass, as <see cref="Prepare"/>.
    /// </summary>
    public void Warm(DancerBatch collapsed, DancerPass dancers, GpuCache gpu, in CameraMatrices camera, Vector3 right, Vector3 up)
    {
        if (m_redo.Id == 0)
        {
            m_redo = NewAtlas();
            SetTextureFilter(m_redo.Texture, TextureFilter.Bilinear);
            SetTextureWrap(m_redo.Texture, TextureWrap.Clamp);
        }
        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(m_redo);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, PictureWidth, PictureHeight);
        m_one.Clear();
        m_one.Add(collapsed);
        var vp = ViewProjection(new Vector3(0, BoxCentre, 10f), new Vector3(0, BoxCentre, 0));
        dancers.DrawPicture(m_one, gpu, vp, -Vector3.UnitZ, normals: false);
        Rlgl.DrawRenderBatchActive();
        EndTextureMode();
        m_one.Clear();
        // Drawn as the 3D pass draws the cut-outs: depth tested and written.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var key = new CutOutKey(-1, -1, -1, PyramidRally.Engine.Color.White, 0, null);
        var batch = new CutOutBatch(key, null!, null);
        batch.Add(System.Numerics.Matrix4x4.Identity, 0f, 0);
        m_atlases[key] = m_redo;
        m_rects[key] = m_redoRects;
        var stats = new FrameStats();
        m_warmBatch.Clear();
        m_warmBatch.Add(batch);
        try
        {
            Draw(m_warmBatch, camera, right, up, ref stats);
        }
        finally
        {
            m_atlases.Remove(key);
            m_rects.Remove(key);
            m_warmBatch.Clear();
            Rlgl.DisableDepthTest();
        }
    }

    private readonly List<CutOutBatch> m_warmBatch = new(1);

    private static RenderTexture2D NewAtlas() => LoadRenderTexture(PictureWidth * CutOuts.Angles, PictureHeight * CutOuts.Poses * 2);

    /// <summary>Every picture's rectangle the whole picture (until the pictures are made).</summary>
    private static float[] WholePictures()
    {
        var rects = new float[CutOuts.Angles * CutOuts.Poses * 4];
        for (var i = 0; i < rects.Length; i += 4)
        {
            rects[i + 2] = 1f;
            rects[i + 3] = 1f;
        }
        return rects;
    }

    /// <summary>
    /// Reads every finished atlas back and counts the texels a cut-out could show (alpha of a half or more) and
    /// those of them whose square reaches out of their picture's rectangle, where the quad would cut them off.
    /// </summary>
    internal unsafe (int texels, int outside, int pictures) CheckRects()
    {
        int texels = 0, outside = 0, pictures = 0;
        foreach (var (key, rt) in m_atlases)
        {
            if (!m_schedule.IsReady(key)) continue;
            var rects = m_rects[key];
            var image = LoadImageFromTexture(rt.Texture);
            var colours = LoadImageColors(image);
            try
            {
                for (var row = 0; row < CutOuts.Poses * 2; row++)
                    for (var a = 0; a < CutOuts.Angles; a++)
                    {
                        var picture = (row % CutOuts.Poses) * CutOuts.Angles + a;
                        var r = rects.AsSpan(picture * 4, 4);
                        pictures++;
                        for (var y = 0; y < PictureHeight; y++)
                            for (var x = 0; x < PictureWidth; x++)
                            {
                                var c = colours[(row * PictureHeight + y) * image.Width + a * PictureWidth + x];
                                if (c.A < 128) continue;
                                texels++;
                                // The texel's square, in the picture's own 0..1.
                                float u0 = x / (float)PictureWidth, u1 = (x + 1) / (float)PictureWidth;
                                float v0 = y / (float)PictureHeight, v1 = (y + 1) / (float)PictureHeight;
                                if (u0 < r[0] || v0 < r[1] || u1 > r[2] || v1 > r[3]) outside++;
                            }
                    }
            }
            finally
            {
                UnloadImageColors(colours);
                UnloadImage(image);
            }
        }
        return (texels, outside, pictures);
    }

    // Texels of clear margin kept round what the dancer covers: the pictures are read with bilinear filtering, so
    // a texel's colour reaches half a texel beyond its centre.
    private const float MarginTexels = 1.5f;

    /// <summary>
    /// Grows the rectangle of picture (<paramref name="pose"/>, <paramref name="angle"/>) to hold every vertex of
    /// <paramref name="model"/> placed by <paramref name="parts"/> and seen through <paramref name="viewProjection"/>.
    /// </summary>
    private static void Cover(Span<float> rect, DancerModel model, ReadOnlySpan<Matrix4x4> parts, in Matrix4x4 viewProjection)
    {
        for (var v = 0; v < model.Vertices.Length; v++)
        {
            var world = Vector3.Transform(model.Vertices[v], parts[(int)model.PartOf[v]]);
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var u = (clip.X / clip.W + 1f) * 0.5f;
            var t = (clip.Y / clip.W + 1f) * 0.5f;
            rect[0] = MathF.Min(rect[0], u);
            rect[1] = MathF.Min(rect[1], t);
            rect[2] = MathF.Max(rect[2], u);
            rect[3] = MathF.Max(rect[3], t);
        }
    }

    /// <summary>The atlas of a look (for tests that read the pictures back).</summary>
    internal RenderTexture2D? AtlasOf(CutOutKey key) => m_atlases.TryGetValue(key, out var rt) ? rt : null;

    /// <summary>Renders pose <paramref name="pose"/> of a look into its atlas, from every direction, colours and normals.</summary>
    private void Render(RenderTexture2D rt, CutOutBatch b, int pose, DancerPass dancers, GpuCache gpu, float pitchDeg, float[] rects)
    {
        var rig = b.Rig;
        // The model the cut-out takes over from: at the switch the two show the same parts.
        var model = rig.Models[^1];
        // Scratch kept from one picture to the next: making a look's pictures allocates nothing once its batches exist.
        var placements = Scratch(ref m_placements, rig.Parts.Length);
        DancerPoser.PartPlacements(rig.Parts, placements);
        var held = Scratch(ref m_heldPlacements, rig.Held.Length);
        DancerPoser.PartPlacements(rig.Held, held);
        var heldMatrices = Scratch(ref m_heldMatrices, held.Length);
        var clip = (b.Key.State ?? DancerAnimations.Controller.FindState(DancerAnimations.DefaultState)!).Clip;
        var pitch = pitchDeg * MathF.PI / 180f;
        BeginTextureMode(rt);
        if (pose == 0) ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        {
            var time = CutOuts.PoseTime(pose, clip.Length);
            m_poser.Pose(clip, time, placements, m_parts);
            var batch = One(0, model, b.Texture, b.Key.Tint, out var row);
            for (var p = 0; p < rig.Parts.Length; p++) BoneRows.WritePart(row, p, m_parts[p]);
            m_one.Clear();
            m_one.Add(batch);
            m_heldDrawn.Clear();
            // What the dancer holds hangs from its bones too: posed by the same clip, one batch each.
            m_poser.Pose(clip, time, held, heldMatrices);
            for (var h = 0; h < held.Length; h++)
            {
                var r = rig.Held[h];
                var material = r.Materials is { Length: > 0 } ms ? ms[0] : null;
                // The glow is drawn for the whole group, never into the pictures.
                if (material is null || r.IsGone || !r.Enabled || !r.GameObject.ActiveSelf || GroupGlow.IsPartOfGlow(r)) continue;
                var one = One(1 + h, HeldModel(r.Mesh!), material.MainTexture, material.Color, out var hr);
                BoneRows.WritePart(hr, 0, heldMatrices[h]);
                m_one.Add(one);
                m_heldDrawn.Add(h);
            }
            for (var a = 0; a < CutOuts.Angles; a++)
            {
                var yaw = 2 * MathF.PI * a / CutOuts.Angles;
                var target = new Vector3(0, BoxCentre, 0);
                var eye = target + new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * 10f;
                var vp = ViewProjection(eye, target);
                var look = Vector3.Normalize(target - eye);
                var rect = rects.AsSpan((pose * CutOuts.Angles + a) * 4, 4);
                rect[0] = rect[1] = float.MaxValue;
                rect[2] = rect[3] = float.MinValue;
                Cover(rect, model, m_parts, vp);
                foreach (var h in m_heldDrawn) Cover(rect, HeldModel(rig.Held[h].Mesh!), heldMatrices.Slice(h, 1), vp);
                rect[0] = Math.Clamp(rect[0] - MarginTexels / PictureWidth, 0f, 1f);
                rect[1] = Math.Clamp(rect[1] - MarginTexels / PictureHeight, 0f, 1f);
                rect[2] = Math.Clamp(rect[2] + MarginTexels / PictureWidth, rect[0], 1f);
                rect[3] = Math.Clamp(rect[3] + MarginTexels / PictureHeight, rect[1], 1f);
                for (var half = 0; half < 2; half++)
                {
                    Rlgl.Viewport(a * PictureWidth, (half * CutOuts.Poses + pose) * PictureHeight, PictureWidth, PictureHeight);
                    dancers.DrawPicture(m_one, gpu, vp, look, normals: half == 1, sameRows: a > 0 || half > 0);
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        EndTextureMode();
    }

    private static Span<T> Scratch<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
        return array.AsSpan(0, length);
    }

    /// <summary>
    /// A batch of one posed instance of <paramref name="model"/> in <paramref name="texture"/> for the pictures, made
    /// the first time and reused: its row is cleared and tinted, the parts are for the caller to write. Each thing
    /// drawn into one picture has a slot of its own (the body 0, what is held after it), so two pompoms of one kind
    /// never share a row.
    /// </summary>
    private DancerBatch One(int slot, DancerModel model, PyramidRally.Engine.Texture2D? texture, PyramidRally.Engine.Color tint, out Span<float> row)
    {
        var key = (slot, model.Id, texture?.Id ?? 0);
        if (!m_ones.TryGetValue(key, out var batch))
        {
            m_ones[key] = batch = DancerBatch.OfOne(model, texture, tint, out row);
            return batch;
        }
        row = batch.Rows.AsSpan();
        row.Clear();
        BoneRows.WriteTint(row, tint);
        return batch;
    }

    private readonly CompactMesh m_heldCompact = new();

    private DancerModel HeldModel(PyramidRally.Engine.Mesh mesh)
    {
        if (!m_heldModels.TryGetValue(mesh.Id, out var model))
            m_heldModels[mesh.Id] = model = new DancerModel(-mesh.Id, new[] { mesh }, m_heldCompact);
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

    public unsafe void Draw(IReadOnlyList<CutOutBatch> batches, in CameraMatrices camera, Vector3 right, Vector3 up, ref FrameStats stats)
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
        // Every row goes to the card before the first draw (see the dancers' pass).
        var rowBase = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || !m_atlases.ContainsKey(b.Key)) continue;
            m_rows.Write(b.Rows, rowBase, b.Count, CutOutBatch.Texels);
            rowBase += b.Count;
        }
        rowBase = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || !m_atlases.TryGetValue(b.Key, out var atlas)) continue;
            m_shown.Add(b.Key);
            var first = rowBase;
            Rlgl.SetUniform(m_locRowBase, &first, (int)ShaderUniformDataType.Int, 1);
            fixed (float* rects = m_rects[b.Key]) Rlgl.SetUniform(m_locRects, rects, (int)ShaderUniformDataType.Vec4, CutOuts.Angles * CutOuts.Poses);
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
        if (m_redo.Id != 0) UnloadRenderTexture(m_redo);
        m_atlases.Clear();
        m_rects.Clear();
        m_rows.Dispose();
        UnloadMesh(m_quad);
        UnloadShader(m_shader);
    }
}
