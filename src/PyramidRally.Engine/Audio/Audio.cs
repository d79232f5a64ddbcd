namespace PyramidRally.Engine.Audio;

/// <summary>
/// A sound: mono samples from -1 to 1 at a sample rate. A clip can be made with its length alone and its samples
/// rendered the first time they are read (once, whichever thread asks first): what only needs to know how long a
/// sound lasts (a run without speakers) never holds them.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? m_given;
    private readonly Lazy<float[]>? m_render;
    private readonly int m_sampleCount;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        m_given = samples;
        m_sampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes when they are first read.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        m_sampleCount = sampleCount;
        SampleRate = sampleRate;
        m_render = new Lazy<float[]>(() =>
        {
            var samples = render();
            if (samples.Length != sampleCount)
                throw new InvalidOperationException($"the sound \"{name}\" rendered {samples.Length} samples, not the {sampleCount} it was made with");
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public float[] Samples => m_given ?? m_render!.Value;

    /// <summary>Whether the samples are in memory (rendered or given).</summary>
    public bool Rendered => m_given is not null || m_render!.IsValueCreated;

    public int SampleCount => m_sampleCount;
    public int SampleRate { get; }
    public float Length => m_sampleCount / (float)SampleRate;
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

    public readonly record struct Played(string Clip, bool Loop, float Volume, double At);

    /// <summary>How many of the latest plays <see cref="History"/> keeps (a long headless run must not grow).</summary>
    public const int HistoryKept = 2_000;

    // A ring of plays, made at its full size: a play costs no memory, from the first to the last of a long run.
    private readonly Played[] m_history = new Played[HistoryKept];
    private int m_first;
    private int m_count;

    public HeadlessAudioBackend() => History = new HistoryView(this);

    /// <summary>What played, oldest first: the latest <see cref="HistoryKept"/> plays (a view that follows new plays).</summary>
    public IReadOnlyList<Played> History { get; }

    public bool Muted { get; set; }

    public void Play(AudioSource source)
    {
        var now = source.Engine.Clock.TimeExact;
        m_playingSince[source] = now;
        var played = new Played(source.Clip?.Name ?? "", source.Loop, source.Volume, now);
        if (m_count < HistoryKept) m_history[(m_first + m_count++) % HistoryKept] = played;
        else
        {
            m_history[m_first] = played;
            m_first = (m_first + 1) % HistoryKept;
        }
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

    public int CountPlays(string clip)
    {
        var n = 0;
        for (var i = 0; i < m_count; i++)
            if (m_history[(m_first + i) % HistoryKept].Clip == clip) n++;
        return n;
    }

    private sealed class HistoryView(HeadlessAudioBackend backend) : IReadOnlyList<Played>
    {
        public int Count => backend.m_count;

        public Played this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, backend.m_count);
                return backend.m_history[(backend.m_first + index) % HistoryKept];
            }
        }

        public IEnumerator<Played> GetEnumerator()
        {
            for (var i = 0; i < backend.m_count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
