using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// Far dancers as flat cut-outs: pictures of a look from <see cref="Angles"/> directions around it in
/// <see cref="Poses"/> poses. Each instance is a row of two texels: where it stands and its scale, then which
/// picture to show.
/// </summary>
public sealed class CutOutBatch
{
    public const int Texels = 2;
    public const int Floats = Texels * 4;

    private float[] m_rows = new float[Floats * 16];

    internal CutOutBatch(DancerRig rig, Texture2D? texture)
    {
        Rig = rig;
        Texture = texture;
    }

    /// <summary>A dancer of the look (its parts and models make the pictures).</summary>
    /// <summary>A rig of this look seen this frame (rigs pass to other dancers once theirs are gone).</summary>
    public DancerRig Rig { get; internal set; }
    public Texture2D? Texture { get; }
    public int Count { get; private set; }
    public float[] Rows => m_rows;
    internal int LastUsedFrame { get; set; } = -1;

    internal void Clear() => Count = 0;

    internal void Add(Vector3 feet, float scale, int picture)
    {
        var need = (Count + 1) * Floats;
        if (need > m_rows.Length) Array.Resize(ref m_rows, Math.Max(need, m_rows.Length * 2));
        var o = Count * Floats;
        m_rows[o] = feet.X;
        m_rows[o + 1] = feet.Y;
        m_rows[o + 2] = feet.Z;
        m_rows[o + 3] = scale;
        m_rows[o + 4] = picture;
        m_rows[o + 5] = m_rows[o + 6] = m_rows[o + 7] = 0;
        Count++;
    }

    /// <summary>The picture shown at instance <paramref name="i"/>.</summary>
    public int PictureAt(int i) => (int)m_rows[i * Floats + 4];
}

/// <summary>A frame's cut-outs, one batch per look (body model and outfit).</summary>
public sealed class CutOuts
{
    /// <summary>Directions the pictures are taken from, evenly round the dancer, the first from straight in front.</summary>
    public const int Angles = 8;
    /// <summary>Poses per direction.</summary>
    public const int Poses = 2;

    private readonly Dictionary<(int model, int texture, int version, int held), CutOutBatch> m_batches = new();
    private readonly List<CutOutBatch> m_active = new();
    private int m_frame;

    public IReadOnlyList<CutOutBatch> Active => m_active;

    public void Begin()
    {
        m_frame++;
        foreach (var b in m_active) b.Clear();
        m_active.Clear();
    }

    /// <summary>
    /// The picture for a dancer whose root has world matrix <paramref name="root"/> seen from <paramref name="eye"/>:
    /// the direction round it the camera is in, and the pose (alternating with <paramref name="beat"/>).
    /// </summary>
    public static int PictureFor(in Matrix4x4 root, Vector3 eye, int beat)
    {
        var d = eye - root.Translation;
        var right = new Vector3(root.M11, root.M12, root.M13);
        var forward = new Vector3(root.M31, root.M32, root.M33);
        var angle = MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, forward));
        var step = 2 * MathF.PI / Angles;
        var index = (int)MathF.Round(angle / step);
        index = ((index % Angles) + Angles) % Angles;
        return (beat & 1) * Angles + index;
    }

    /// <summary>What tells the pictures of two dancers apart: body model, outfit and what they hold.</summary>
    public static (int model, int texture, int version, int held) KeyOf(DancerRig rig, Texture2D? texture) =>
        (rig.Models[0].Id, texture?.Id ?? 0, texture?.Version ?? 0, rig.HeldHash);

    public void Add(DancerRig rig, Texture2D? texture, in Matrix4x4 root, float scale, int picture)
    {
        var key = KeyOf(rig, texture);
        if (!m_batches.TryGetValue(key, out var batch))
            m_batches[key] = batch = new CutOutBatch(rig, texture);
        if (batch.LastUsedFrame != m_frame)
        {
            batch.LastUsedFrame = m_frame;
            batch.Rig = rig;
            batch.Clear();
            m_active.Add(batch);
        }
        batch.Add(root.Translation, scale, picture);
    }
}
