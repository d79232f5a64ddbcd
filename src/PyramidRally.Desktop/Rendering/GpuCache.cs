/*
 * Hands the renderer raylib meshes and textures for engine ones, uploading on first request and
 * reusing the card's copy afterwards. Both lookups are keyed by engine id and stamp the entry with
 * the current frame number, which BeginFrame advances. Every 600th BeginFrame evicts what has not
 * been asked for lately, so it has to run once a frame, before that frame's lookups. The white and
 * shadow textures live outside the dictionaries and stay until Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = PyramidRally.Engine.Mesh;
using ETexture = PyramidRally.Engine.Texture2D;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// Meshes and textures on the graphics card, uploaded once per engine mesh (by id, compacted: <see cref="CompactMesh"/>)
/// and per texture (by id, again when its version changes). Things unused for a while are let go.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>
    /// Frames an entry may go unused. Eviction runs only at multiples of 600, so an entry last used
    /// at frame 600 survives the check at 2400 (a gap of exactly 1800) and goes at 3000.
    /// </summary>
    private const int KeepFrames = 1800;

    private sealed class MeshEntry
    {
        public Mesh Mesh;
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<int, MeshEntry> m_meshes = new();
    private readonly Dictionary<int, TextureEntry> m_textures = new();
    /// <summary>
    /// Scratch list of ids for Evict, reused for meshes and then for textures, whose ids may
    /// overlap.
    /// </summary>
    private readonly List<int> m_stale = new();
    private int m_frame;

    /// <summary>
    /// Uploads two textures at once, so raylib's window and graphics context must already exist.
    /// These two are not counted in Uploads.
    /// </summary>
    public GpuCache()
    {
        White = MakeTexture(1, 1, new byte[] { 255, 255, 255, 255 }, smooth: false, repeat: false);
        ShadowBlob = MakeBlob(64);
    }

    /// <summary>A 1 x 1 white texture for surfaces without one.</summary>
    public Texture2D White { get; }

    /// <summary>A soft round spot, opaque in the middle and clear at the rim, for ground shadows.</summary>
    public Texture2D ShadowBlob { get; }

    public int MeshCount => m_meshes.Count;

    /// <summary>Meshes and textures sent to the card so far (new ones and changed textures).</summary>
    public int Uploads { get; private set; }
    public int TextureCount => m_textures.Count;

    public void BeginFrame()
    {
        m_frame++;
        if (m_frame % 600 == 0) Evict();
    }

    /// <summary>
    /// The returned struct only holds handles to the cached mesh: the cache owns it, and a later
    /// BeginFrame may unload it, so ask again each frame instead of keeping it or unloading it.
    /// </summary>
    public Mesh MeshFor(EMesh mesh)
    {
        if (m_meshes.TryGetValue(mesh.Id, out var e))
        {
            e.LastUsed = m_frame;
            return e.Mesh;
        }
        Uploads++;
        e = new MeshEntry { Mesh = Upload(mesh), LastUsed = m_frame };
        m_meshes[mesh.Id] = e;
        return e.Mesh;
    }

    /// <summary>The card's copy of a texture (white when there is none).</summary>
    public Texture2D TextureFor(ETexture? texture, bool repeat)
    {
        if (texture is null) return White;
        if (m_textures.TryGetValue(texture.Id, out var e))
        {
            e.LastUsed = m_frame;
            if (e.Version == texture.Version) return e.Texture;
            // The old texture is freed before its replacement is made, so a handle returned for
            // the earlier version is dead from here on.
            UnloadTexture(e.Texture);
            Uploads++;
            e.Texture = MakeTexture(texture.Width, texture.Height, texture.Pixels, texture.Smooth, repeat);
            e.Version = texture.Version;
            return e.Texture;
        }
        Uploads++;
        e = new TextureEntry { Texture = MakeTexture(texture.Width, texture.Height, texture.Pixels, texture.Smooth, repeat), Version = texture.Version, LastUsed = m_frame };
        m_textures[texture.Id] = e;
        return e.Texture;
    }

    // Every upload compacts its mesh here: what it holds is copied to the card's mesh, so it is only scratch.
    private readonly CompactMesh m_compact = new();

    private unsafe Mesh Upload(EMesh source)
    {
        var compact = m_compact;
        // The scratch mesh still holds the previous upload, so it is emptied before this one is
        // added.
        compact.Clear();
        compact.Reserve(source.Vertices.Length, source.Indices.Length);
        compact.Add(source);
        // The counts come from the compacted lists, not the source. The Alloc calls size their
        // buffers from them, so they must precede the copies below.
        var m = new Mesh(compact.Positions.Count, compact.Indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        CollectionsMarshal.AsSpan(compact.Positions).CopyTo(m.VerticesAs<Vector3>());
        CollectionsMarshal.AsSpan(compact.Normals).CopyTo(m.NormalsAs<Vector3>());
        CollectionsMarshal.AsSpan(compact.Uvs).CopyTo(m.TexCoordsAs<Vector2>());
        CollectionsMarshal.AsSpan(compact.Indices).CopyTo(m.IndicesAs<ushort>());
        // Passed by ref because raylib writes the buffer ids into the struct; false asks for
        // static buffers, as the data is not updated afterwards.
        UploadMesh(ref m, false);
        return m;
    }

    private static unsafe Texture2D MakeTexture(int width, int height, byte[] rgba, bool smooth, bool repeat)
    {
        Texture2D tex;
        // The array is pinned only while raylib reads it for the upload. It must hold four bytes a
        // pixel, width * height * 4 in all.
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(image);
        }
        if (smooth && width > 1 && height > 1)
        {
            // Trilinear filtering blends between mipmap levels, so they are generated first; a
            // texture one pixel wide or high goes without.
            GenTextureMipmaps(ref tex);
            SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    private static Texture2D MakeBlob(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                // Full strength out to a quarter of the radius, then a smoothstep fall to nothing
                // at the rim. At d = 0.625, t is 0.5 and alpha 127; the corners lie beyond d = 1
                // and clamp to 0.
                var t = Math.Clamp((1f - d) / 0.75f, 0f, 1f);
                var a = t * t * (3f - 2f * t);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return MakeTexture(size, size, px, smooth: true, repeat: false);
    }

    private void Evict()
    {
        m_stale.Clear();
        foreach (var (id, e) in m_meshes)
            if (m_frame - e.LastUsed > KeepFrames) m_stale.Add(id);
        // Ids are gathered first and removed here, so the dictionary is not changed while it is
        // enumerated.
        foreach (var id in m_stale)
        {
            UnloadMesh(m_meshes[id].Mesh);
            m_meshes.Remove(id);
        }
        m_stale.Clear();
        foreach (var (id, e) in m_textures)
            if (m_frame - e.LastUsed > KeepFrames) m_stale.Add(id);
        foreach (var id in m_stale)
        {
            UnloadTexture(m_textures[id].Texture);
            m_textures.Remove(id);
        }
    }

    /// <summary>
    /// Frees the card's memory, so it must run while the graphics context is still open, before the
    /// window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in m_meshes.Values) UnloadMesh(e.Mesh);
        foreach (var e in m_textures.Values) UnloadTexture(e.Texture);
        m_meshes.Clear();
        m_textures.Clear();
        UnloadTexture(White);
        UnloadTexture(ShadowBlob);
    }
}
