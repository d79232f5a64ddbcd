using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Animation;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// What tells the pictures of two far dancers apart: body model, outfit texture (and its version), body tint, what
/// they hold and the animation state they are in.
/// </summary>
public readonly record struct CutOutKey(int Model, int Texture, int Version, Color Tint, int Held, AnimatorState? State);

/// <summary>
/// Far dancers of one look as flat cut-outs: pictures of the look from <see cref="CutOuts.Angles"/> directions
/// around it in <see cref="CutOuts.Poses"/> moments of its state's clip. Each instance is a row of three texels:
/// where it stands and its scale; its right and forward axes on the ground (to turn the pictures' normals into the
/// world for lighting); which picture to show.
/// </summary>
public sealed class CutOutBatch
{
    public const int Texels = 3;
    public const int Floats = Texels * 4;

    private float[] m_rows = new float[Floats * 16];

    internal CutOutBatch(CutOutKey key, DancerRig rig, Texture2D? texture)
    {
        Key = key;
        Rig = rig;
        Texture = texture;
    }

    public CutOutKey Key { get; }
    /// <summary>A rig of this look seen this frame (its parts and models make the pictures; rigs pass to other dancers once theirs are gone).</summary>
    public DancerRig Rig { get; internal set; }
    public Texture2D? Texture { get; }
    public int Count { get; private set; }
    public float[] Rows => m_rows;
    internal int LastUsedFrame { get; set; } = -1;
    internal int LastWantedFrame { get; set; } = -1;

    internal void Clear() => Count = 0;

    internal void Add(in Matrix4x4 root, float scale, int picture)
    {
        var need = (Count + 1) * Floats;
        if (need > m_rows.Length) Array.Resize(ref m_rows, Math.Max(need, m_rows.Length * 2));
        var o = Count * Floats;
        var feet = root.Translation;
        m_rows[o] = feet.X;
        m_rows[o + 1] = feet.Y;
        m_rows[o + 2] = feet.Z;
        m_rows[o + 3] = scale;
        var right = Flat(root.M11, root.M13);
        var forward = Flat(root.M31, root.M33);
        m_rows[o + 4] = right.X;
        m_rows[o + 5] = right.Y;
        m_rows[o + 6] = forward.X;
        m_rows[o + 7] = forward.Y;
        m_rows[o + 8] = picture;
        m_rows[o + 9] = m_rows[o + 10] = m_rows[o + 11] = 0;
        Count++;
    }

    private static Vector2 Flat(float x, float z)
    {
        var v = new Vector2(x, z);
        var l = v.Length();
        return l > 1e-6f ? v / l : Vector2.Zero;
    }

    /// <summary>The picture shown at instance <paramref name="i"/>.</summary>
    public int PictureAt(int i) => (int)m_rows[i * Floats + 8];
}

/// <summary>A frame's cut-outs, one batch per look and state.</summary>
public sealed class CutOuts
{
    /// <summary>Directions the pictures are taken from, evenly round the dancer, the first from straight in front.</summary>
    public const int Angles = 8;
    /// <summary>Moments of the state's clip pictured per direction.</summary>
    public const int Poses = 4;

    private readonly Dictionary<CutOutKey, CutOutBatch> m_batches = new();
    private readonly List<CutOutBatch> m_active = new();
    private readonly List<CutOutBatch> m_wanted = new();
    private int m_frame;

    public IReadOnlyList<CutOutBatch> Active => m_active;

    /// <summary>Looks seen far away this frame that have no pictures yet (drawn as meshes meanwhile).</summary>
    public IReadOnlyList<CutOutBatch> Wanted => m_wanted;

    /// <summary>
    /// Whether a look has its pictures; a far dancer whose look has none is drawn as a low mesh and its look asked
    /// for in <see cref="Wanted"/>. Unset, every look counts as pictured.
    /// </summary>
    public Func<CutOutKey, bool>? HasPictures { get; set; }

    public void Begin()
    {
        m_frame++;
        foreach (var b in m_active) b.Clear();
        m_active.Clear();
        m_wanted.Clear();
    }

    /// <summary>The moment of a clip a dancer's animator is at, as one of the <see cref="Poses"/> pictured moments.</summary>
    public static int PoseFor(float normalizedTime, bool loop)
    {
        var t = loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 0.9999f);
        return Math.Clamp((int)(t * Poses), 0, Poses - 1);
    }

    /// <summary>The time into a clip of <paramref name="length"/> seconds that pose <paramref name="pose"/> pictures: the middle of its share.</summary>
    public static float PoseTime(int pose, float length) => length * (pose + 0.5f) / Poses;

    /// <summary>
    /// The picture for a dancer whose root has world matrix <paramref name="root"/> seen from <paramref name="eye"/>:
    /// the direction round it the camera is in, and the pose.
    /// </summary>
    public static int PictureFor(in Matrix4x4 root, Vector3 eye, int pose)
    {
        var d = eye - root.Translation;
        var right = new Vector3(root.M11, root.M12, root.M13);
        var forward = new Vector3(root.M31, root.M32, root.M33);
        var angle = MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, forward));
        var step = 2 * MathF.PI / Angles;
        var index = (int)MathF.Round(angle / step);
        index = ((index % Angles) + Angles) % Angles;
        return Math.Clamp(pose, 0, Poses - 1) * Angles + index;
    }

    public static CutOutKey KeyOf(DancerRig rig, Texture2D? texture, Color tint, AnimatorState? state) =>
        new(rig.Models[0].Id, texture?.Id ?? 0, texture?.Version ?? 0, tint, rig.HeldHash, state);

    /// <summary>Whether a look has its pictures (every look does while <see cref="HasPictures"/> is unset).</summary>
    public bool HasPicturesOf(CutOutKey key) => HasPictures is not { } has || has(key);

    /// <summary>
    /// The batch of a look expected to be seen far away (a dancer's look in <paramref name="state"/>, drawn with
    /// <paramref name="rig"/>, current this frame), so its pictures can be made before it is; null when it has them.
    /// </summary>
    public CutOutBatch? Expect(DancerRig rig, Texture2D? texture, Color tint, AnimatorState state)
    {
        var key = KeyOf(rig, texture, tint, state);
        if (HasPicturesOf(key)) return null;
        if (!m_batches.TryGetValue(key, out var batch))
            m_batches[key] = batch = new CutOutBatch(key, rig, texture);
        // A look seen this frame keeps the rig it was seen with.
        if (batch.LastWantedFrame != m_frame) batch.Rig = rig;
        return batch;
    }

    /// <summary>Adds a far dancer; false when its look has no pictures yet (it is asked for, and the caller draws a mesh).</summary>
    public bool Add(DancerRig rig, Texture2D? texture, Color tint, Animator? animator, in Matrix4x4 root, float scale, Vector3 eye)
    {
        var state = animator?.CurrentState;
        var key = KeyOf(rig, texture, tint, state);
        if (!m_batches.TryGetValue(key, out var batch))
            m_batches[key] = batch = new CutOutBatch(key, rig, texture);
        if (HasPictures is { } has && !has(key))
        {
            if (batch.LastWantedFrame != m_frame)
            {
                batch.LastWantedFrame = m_frame;
                batch.Rig = rig;
                m_wanted.Add(batch);
            }
            return false;
        }
        if (batch.LastUsedFrame != m_frame)
        {
            batch.LastUsedFrame = m_frame;
            batch.Rig = rig;
            batch.Clear();
            m_active.Add(batch);
        }
        var pose = state is null ? 0 : PoseFor(animator!.NormalizedTime, state.Loop);
        batch.Add(root, scale, PictureFor(root, eye, pose));
        return true;
    }
}
