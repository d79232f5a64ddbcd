using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>How a surface is shaded and blended.</summary>
public enum SurfaceKind : byte
{
    Lit,
    Unlit,
    Additive,
}

/// <summary>
/// What objects may share one instanced draw: the mesh and the material's state (shading, blending, queue and
/// texture). The colour is not part of it: it travels with each instance.
/// </summary>
public readonly record struct BatchKey(int MeshId, SurfaceKind Kind, bool Transparent, int Queue, int TextureId, int TextureVersion)
{
    public static BatchKey For(Mesh mesh, Material material)
    {
        var kind = material.IsAdditive ? SurfaceKind.Additive : material.IsLit ? SurfaceKind.Lit : SurfaceKind.Unlit;
        var tex = material.MainTexture;
        return new BatchKey(mesh.Id, kind, material.IsTransparent || kind == SurfaceKind.Additive, material.EffectiveQueue, tex?.Id ?? 0, tex?.Version ?? 0);
    }
}

/// <summary>One instanced draw: a mesh, a texture and the instances' matrices (raylib's column-vector form, with the
/// instance colour in the bottom row, which the shaders read back and reset).</summary>
public sealed class Batch
{
    private Matrix4x4[] m_instances = new Matrix4x4[16];
    private float[] m_depths = new float[16];

    public Batch(BatchKey key, Mesh mesh, Texture2D? texture)
    {
        Key = key;
        Mesh = mesh;
        Texture = texture;
    }

    public BatchKey Key { get; }
    public Mesh Mesh { get; }
    public Texture2D? Texture { get; }
    public int Count { get; private set; }
    public Matrix4x4[] Instances => m_instances;
    /// <summary>Mean distance of the instances from the camera (transparent batches draw far ones first).</summary>
    public float Depth { get; private set; }
    internal int LastUsedFrame { get; set; }

    /// <summary>Whether every instance's colour is fully opaque (a fading building in an opaque batch is not).</summary>
    public bool AllSolid { get; private set; } = true;

    internal void Clear()
    {
        Count = 0;
        Depth = 0;
        AllSolid = true;
    }

    public void Add(in Matrix4x4 world, Color color, float depth)
    {
        if (Count == m_instances.Length)
        {
            Array.Resize(ref m_instances, Count * 2);
            Array.Resize(ref m_depths, Count * 2);
        }
        if (color.A < 1f) AllSolid = false;
        m_instances[Count] = Pack(world, color);
        m_depths[Count] = depth;
        Depth += (depth - Depth) / (Count + 1);
        Count++;
    }

    /// <summary>Far instances first (for alpha blending).</summary>
    public void SortBackToFront()
    {
        if (Count < 2) return;
        Array.Sort(m_depths, m_instances, 0, Count);
        Array.Reverse(m_depths, 0, Count);
        Array.Reverse(m_instances, 0, Count);
    }

    /// <summary>The world matrix in raylib's form with the colour in place of the (constant) bottom row.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color color)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }

    /// <summary>The colour carried by a packed matrix.</summary>
    public static Color UnpackColor(in Matrix4x4 packed) => new(packed.M41, packed.M42, packed.M43, packed.M44);
}

/// <summary>
/// Groups a frame's visible surfaces into batches. Batches and their instance arrays live from frame to frame, so a
/// steady scene allocates nothing.
/// </summary>
public sealed class BatchSet
{
    private readonly Dictionary<BatchKey, Batch> m_batches = new();
    private readonly List<Batch> m_active = new();
    private readonly List<Batch> m_ordered = new();
    private readonly List<BatchKey> m_stale = new();
    private int m_frame;

    public int BatchCount => m_active.Count;

    public void Begin()
    {
        m_frame++;
        m_active.Clear();
    }

    public void Add(Mesh mesh, Material material, in Matrix4x4 world, float depth)
    {
        var key = BatchKey.For(mesh, material);
        if (!m_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key, mesh, material.MainTexture);
            m_batches[key] = batch;
        }
        if (batch.LastUsedFrame != m_frame)
        {
            batch.LastUsedFrame = m_frame;
            batch.Clear();
            m_active.Add(batch);
        }
        batch.Add(world, material.Color, depth);
    }

    /// <summary>This frame's batches in drawing order: opaque ones by queue, then transparent ones by queue and from far to near.</summary>
    public IReadOnlyList<Batch> End()
    {
        m_ordered.Clear();
        m_ordered.AddRange(m_active);
        m_ordered.Sort(static (a, b) =>
        {
            if (a.Key.Transparent != b.Key.Transparent) return a.Key.Transparent ? 1 : -1;
            var q = a.Key.Queue.CompareTo(b.Key.Queue);
            if (q != 0) return q;
            if (a.Key.Transparent) return b.Depth.CompareTo(a.Depth);
            return a.Key.MeshId.CompareTo(b.Key.MeshId);
        });
        foreach (var b in m_ordered)
            if (b.Key.Transparent) b.SortBackToFront();
        if ((m_frame & 255) == 0) DropStale();
        return m_ordered;
    }

    private void DropStale()
    {
        m_stale.Clear();
        foreach (var (key, b) in m_batches)
            if (m_frame - b.LastUsedFrame > 600) m_stale.Add(key);
        foreach (var k in m_stale) m_batches.Remove(k);
    }
}
