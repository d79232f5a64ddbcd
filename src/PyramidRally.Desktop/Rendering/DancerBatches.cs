using PyramidRally.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>The visible dancers of one model in one outfit texture: one bone row per instance.</summary>
public sealed class DancerBatch
{
    private float[] m_rows;

    internal DancerBatch(DancerModel model, Texture2D? texture)
    {
        Model = model;
        Texture = texture;
        m_rows = new float[BoneRows.Floats(model.PartCount) * 16];
    }

    public DancerModel Model { get; }
    public Texture2D? Texture { get; }
    public int Count { get; private set; }
    public int RowFloats => BoneRows.Floats(Model.PartCount);
    /// <summary>The rows, <see cref="RowFloats"/> floats each, <see cref="Count"/> of them in use.</summary>
    public float[] Rows => m_rows;
    internal int LastUsedFrame { get; set; } = -1;

    public ReadOnlySpan<float> Row(int instance) => m_rows.AsSpan(instance * RowFloats, RowFloats);

    internal void Clear() => Count = 0;

    internal Span<float> Add()
    {
        var floats = RowFloats;
        var need = (Count + 1) * floats;
        if (need > m_rows.Length) Array.Resize(ref m_rows, Math.Max(need, m_rows.Length * 2));
        var row = m_rows.AsSpan(Count * floats, floats);
        Count++;
        return row;
    }
}

/// <summary>A frame's dancer batches by model and outfit. Batches and their rows live from frame to frame.</summary>
public sealed class DancerBatches
{
    private readonly Dictionary<(int model, int texture, int version), DancerBatch> m_batches = new();
    private readonly List<DancerBatch> m_active = new();
    private readonly List<(int, int, int)> m_stale = new();
    private int m_frame;

    public IReadOnlyList<DancerBatch> Active => m_active;

    /// <summary>Dancers added this frame.</summary>
    public int Dancers { get; private set; }

    public void Begin()
    {
        m_frame++;
        Dancers = 0;
        foreach (var b in m_active) b.Clear();
        m_active.Clear();
        if ((m_frame & 511) == 0) DropStale();
    }

    /// <summary>A new row for one dancer of <paramref name="model"/> in <paramref name="texture"/>, its tint written.</summary>
    public Span<float> Add(DancerModel model, Texture2D? texture, Color tint)
    {
        var key = (model.Id, texture?.Id ?? 0, texture?.Version ?? 0);
        if (!m_batches.TryGetValue(key, out var batch))
            m_batches[key] = batch = new DancerBatch(model, texture);
        if (batch.LastUsedFrame != m_frame)
        {
            batch.LastUsedFrame = m_frame;
            batch.Clear();
            m_active.Add(batch);
        }
        Dancers++;
        var row = batch.Add();
        BoneRows.WriteTint(row, tint);
        return row;
    }

    private void DropStale()
    {
        m_stale.Clear();
        foreach (var (key, b) in m_batches)
            if (m_frame - b.LastUsedFrame > 1200) m_stale.Add(key);
        foreach (var k in m_stale) m_batches.Remove(k);
    }
}
