namespace PyramidRally.Engine.Animation;

/// <summary>A motion that can be sampled at any time: it writes the pose of its bones for that moment.</summary>
public abstract class AnimationClip
{
    protected AnimationClip(string name, float length)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "a clip lasts longer than zero");
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    /// <summary>
    /// Writes the pose at <paramref name="time"/> seconds into the pass (0 to <see cref="Length"/>). The pose arrives
    /// reset to rest; bones the clip leaves alone stay at rest.
    /// </summary>
    public abstract void Sample(float time, Pose pose);
}

/// <summary>Writes a pose for a time in seconds into the pass.</summary>
public delegate void PoseSampler(float time, Pose pose);

/// <summary>A clip made of a sampling function.</summary>
public sealed class ProceduralClip : AnimationClip
{
    private readonly PoseSampler m_sampler;

    public ProceduralClip(string name, float length, PoseSampler sampler) : base(name, length) => m_sampler = sampler;

    public override void Sample(float time, Pose pose) => m_sampler(time, pose);
}
