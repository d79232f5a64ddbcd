using PyramidRally.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>The visible dancers of one model in one outfit texture: one bone row per instance, side by side.</summary>
public sealed class DancerBatch
{
    internal DancerBatch(DancerModel model, Texture2D? texture, int level = 0)
    {
        Model = model;
        Texture = texture;
        Level = level;
    }

    /// <summary>The level of detail of the model (0 full; the lower levels are lit more cheaply).</summary>
    public int Level { get; }

    /// <summary>A batch of one instance with rows of its own (for drawing a single posed dancer anywhere).</summary>
    public static DancerBatch OfOne(DancerModel model, Texture2D? texture, Color tint, out Span<float> row)
    {
        var b = new DancerBatch(model, texture) { Rows = new float[BoneRows.Floats(model.PartCount)], Count = 1 };
        row = b.Rows.AsSpan();
        BoneRows.WriteTint(row, tint);
        return b;
    }

    public DancerModel Model { get; }
    public Texture2D? Texture { get; }
    public int Count { get; internal set; }
    public int RowFloats => BoneRows.Floats(Model.PartCount);
    /// <summary>The array holding the rows; this batch's <see cref="Count"/> rows start at <see cref="Offset"/>.</summary>
    public float[] Rows { get; internal set; } = Array.Empty<float>();
    public int Offset { get; internal set; }
    internal int Filled { get; set; }
    internal int LastUsedFrame { get; set; } = -1;

    public ReadOnlySpan<float> Row(int instance) => Rows.AsSpan(Offset + instance * RowFloats, RowFloats);
}

/// <summary>
/// A frame's dancer batches by model and outfit. Dancers are counted first and their rows written at the end of
/// the frame's walk into one array shared by all batches, so the rows of a batch lie together and the array only
/// grows with the number of dancers in view, not with how they spread over looks.
/// </summary>
public sealed class DancerBatches
{
    private readonly Dictionary<(int model, int texture, int version), DancerBatch> m_batches = new();
    private readonly List<DancerBatch> m_active = new();
    private readonly List<(DancerBatch batch, DancerRig rig, Color tint)> m_pending = new(1100);
    private readonly List<(int, int, int)> m_stale = new();
    // Room for a full arena in view from the start, so a growing crowd does not keep re-making it.
    private float[] m_pool = new float[BoneRows.Floats(16) * 1100];
    private int m_frame;

    public IReadOnlyList<DancerBatch> Active => m_active;

    /// <summary>Dancers added this frame.</summary>
    public int Dancers => m_pending.Count;

    public void Begin()
    {
        m_frame++;
        foreach (var b in m_active) b.Count = 0;
        m_active.Clear();
        m_pending.Clear();
        if ((m_frame & 511) == 0) DropStale();
    }

    /// <summary>One dancer of <paramref name="model"/> (the rig's model at <paramref name="level"/>) in <paramref name="texture"/>; its row is written by <see cref="End"/>.</summary>
    public void Add(DancerModel model, Texture2D? texture, Color tint, DancerRig rig, int level = 0)
    {
        var key = (model.Id, texture?.Id ?? 0, texture?.Version ?? 0);
        if (!m_batches.TryGetValue(key, out var batch))
            m_batches[key] = batch = new DancerBatch(model, texture, level);
        if (batch.LastUsedFrame != m_frame)
        {
            batch.LastUsedFrame = m_frame;
            batch.Count = 0;
            m_active.Add(batch);
        }
        batch.Count++;
        m_pending.Add((batch, rig, tint));
    }

    /// <summary>Writes every row: the tint, then each part's world matrix as the rig was last posed (a hidden part collapsed to nothing).</summary>
    public void End()
    {
        var floats = 0;
        foreach (var b in m_active)
        {
            b.Offset = floats;
            b.Filled = 0;
            floats += b.Count * b.RowFloats;
        }
        if (floats > m_pool.Length) m_pool = new float[Math.Max(floats, m_pool.Length * 2)];
        foreach (var b in m_active) b.Rows = m_pool;
        foreach (var (batch, rig, tint) in m_pending)
        {
            var row = m_pool.AsSpan(batch.Offset + batch.Filled * batch.RowFloats, batch.RowFloats);
            batch.Filled++;
            BoneRows.WriteTint(row, tint);
            var parts = rig.Parts;
            var world = rig.PartWorld;
            for (var i = 0; i < parts.Length; i++)
            {
                var p = parts[i];
                if (!p.Enabled || !p.GameObject.ActiveSelf) BoneRows.WriteHidden(row, i);
                else BoneRows.WritePart(row, i, world[i]);
            }
        }
    }

    private void DropStale()
    {
        m_stale.Clear();
        foreach (var (key, b) in m_batches)
            if (m_frame - b.LastUsedFrame > 1200) m_stale.Add(key);
        foreach (var k in m_stale) m_batches.Remove(k);
    }
}
