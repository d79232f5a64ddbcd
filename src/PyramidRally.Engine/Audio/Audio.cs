namespace PyramidRally.Engine.Audio;

/// <summary>A sound: mono samples from -1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Plays clips for the game; the desktop plays them through the sound device, tests record them.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Volume or looping changed while playing.</summary>
    void Refresh(AudioSource source);
    /// <summary>Called once per drawn frame by the host (streams, finished sounds).</summary>
    void Update();
}

/// <summary>A component that plays one clip: from the start, stop, loop, volume.</summary>
public sealed class AudioSource : Behaviour
{
    private float m_volume = 1f;
    private float m_gain = 1f;
    private bool m_loop;

    public AudioClip? Clip { get; set; }
    /// <summary>0 is plain two-dimensional sound; kept for the game's settings, the desktop plays everything 2D.</summary>
    public float SpatialBlend { get; set; }

    public float Volume
    {
        get => m_volume;
        set { m_volume = Math.Clamp(value, 0f, 1f); Engine.Audio.Refresh(this); }
    }

    /// <summary>The player's volume for this kind of sound (music or effects), applied on top of <see cref="Volume"/>.</summary>
    public float Gain
    {
        get => m_gain;
        set
        {
            var g = Math.Clamp(value, 0f, 1f);
            if (g == m_gain) return;
            m_gain = g;
            Engine.Audio.Refresh(this);
        }
    }

    /// <summary>What the speakers get: the volume times the gain.</summary>
    public float OutputVolume => m_volume * m_gain;

    public bool Loop
    {
        get => m_loop;
        set { m_loop = value; Engine.Audio.Refresh(this); }
    }

    public bool IsPlaying => !IsGone && Engine.Audio.IsPlaying(this);

    protected internal override bool WantsUpdate => false;

    /// <summary>Starts the clip from its beginning (restarts one that is playing).</summary>
    public void Play() => Engine.Audio.Play(this);

    public void Stop() => Engine.Audio.Stop(this);

    protected internal override void OnDestroy() => Engine.Audio.Stop(this);
}

/// <summary>Records what played; a sound "plays" for its clip's length of game time (forever when looping).</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, double> m_playingSince = new();

    public record Played(string Clip, bool Loop, float Volume, double At);

    /// <summary>How many of the latest plays <see cref="History"/> keeps at the least (a long headless run must not grow).</summary>
    public const int HistoryKept = 2_000;

    /// <summary>What played, oldest first: the latest <see cref="HistoryKept"/> at the least, never more than twice that.</summary>
    public List<Played> History { get; } = new();

    public bool Muted { get; set; }

    public void Play(AudioSource source)
    {
        var now = source.Engine.Clock.TimeExact;
        m_playingSince[source] = now;
        if (History.Count >= 2 * HistoryKept) History.RemoveRange(0, History.Count - HistoryKept + 1);
        History.Add(new Played(source.Clip?.Name ?? "", source.Loop, source.Volume, now));
    }

    public void Stop(AudioSource source) => m_playingSince.Remove(source);

    public bool IsPlaying(AudioSource source)
    {
        if (!m_playingSince.TryGetValue(source, out var since)) return false;
        if (source.Clip is null) return false;
        if (source.Loop) return true;
        return source.Engine.Clock.TimeExact - since < source.Clip.Length;
    }

    public void Refresh(AudioSource source) { }

    public void Update() { }

    public int CountPlays(string clip) => History.Count(p => p.Clip == clip);
}
