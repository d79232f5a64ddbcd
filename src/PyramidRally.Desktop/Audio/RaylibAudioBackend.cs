/*
 * Plays each audio source through a voice of its own, kept from its first Play until Stop, a
 * change of clip or Dispose. Play picks the path: a one-shot uses an alias of a sound cached per
 * clip, a loop uses a stream filled through a LoopFeed. Streams run dry unless Update is called
 * regularly to refill them, and Refresh carries later volume and loop changes over to a voice.
 * When the device did not open, a headless backend takes Play, Stop and IsPlaying instead, and
 * Refresh and Update do nothing.
 */
using Raylib_cs;
using PyramidRally.Engine.Audio;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Audio;

/// <summary>
/// Plays the game's synthesised clips on the sound device: one-shot clips as sounds (an alias per source, so
/// sources overlap), looping ones as streams fed from the samples so the loop has no seam. With no sound device
/// (as under Xvfb) every call is kept away from raylib: the game runs silently and sounds "play" for their length
/// of game time, as in a headless run.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Samples per stream buffer. The constructor gives raylib the same size that Feed uploads, so
    /// the two must change together; at 44100 Hz a chunk lasts about 93 ms.
    /// </summary>
    private const int StreamChunk = 4096;

    private sealed class Voice
    {
        public Sound Alias;
        public bool HasAlias;
        public AudioStream Stream;
        public bool HasStream;
        public LoopFeed? Feed;
        public AudioClip? Clip;
    }

    /// <summary>
    /// Sample data uploaded once per clip and shared by the aliases made from it; entries stay
    /// until Dispose, even when no source uses them.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> m_sounds = new();
    private readonly Dictionary<AudioSource, Voice> m_voices = new();
    private readonly HeadlessAudioBackend? m_silent;
    /// <summary>
    /// Scratch buffer shared by the voices: Feed fills it and uploads it at once, so nothing in it
    /// has to last between calls.
    /// </summary>
    private readonly float[] m_chunk = new float[StreamChunk];
    private float m_volume = 1f;
    private bool m_muted;

    /// <summary>Opens the sound device unless <paramref name="useDevice"/> is false; see <see cref="DeviceReady"/>.</summary>
    public RaylibAudioBackend(bool useDevice = true)
    {
        if (useDevice)
        {
            SetTraceLogLevel(TraceLogLevel.Error);
            SetAudioStreamBufferSizeDefault(StreamChunk);
            AlsaQuiet.Run(InitAudioDevice);
            DeviceReady = IsAudioDeviceReady();
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        // From here on m_silent is non-null exactly when DeviceReady is false, so the methods may
        // test either one.
        if (!DeviceReady) m_silent = new HeadlessAudioBackend();
    }

    public bool DeviceReady { get; }

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            ApplyMaster();
        }
    }

    public bool Muted
    {
        get => m_muted;
        set
        {
            m_muted = value;
            ApplyMaster();
        }
    }

    private void ApplyMaster()
    {
        // Muting leaves m_volume untouched, so unmuting brings back the volume set before or
        // meanwhile.
        if (DeviceReady) SetMasterVolume(m_muted ? 0f : m_volume);
    }

    public void Play(AudioSource source)
    {
        if (m_silent is not null)
        {
            m_silent.Play(source);
            return;
        }
        var clip = source.Clip;
        // A missing or empty clip returns before VoiceFor, so whatever the source was already
        // playing goes on.
        if (clip is null || clip.Samples.Length == 0) return;
        var voice = VoiceFor(source, clip);
        if (source.Loop)
        {
            // The same source may have played this clip as a one-shot before; without this both
            // would sound together.
            if (voice.HasAlias) StopSound(voice.Alias);
            if (!voice.HasStream)
            {
                voice.Stream = LoadAudioStream((uint)clip.SampleRate, 32, 1);
                voice.HasStream = IsAudioStreamValid(voice.Stream);
                if (!voice.HasStream) return;
            }
            StopAudioStream(voice.Stream);
            voice.Feed = new LoopFeed(clip.Samples, loop: true);
            // A raylib stream has two buffers; stopping it frees both, and both are filled before
            // it starts so that it does not begin with a gap.
            Feed(voice);
            Feed(voice);
            SetAudioStreamVolume(voice.Stream, source.OutputVolume);
            PlayAudioStream(voice.Stream);
            return;
        }
        if (voice.HasStream) StopAudioStream(voice.Stream);
        if (!voice.HasAlias)
        {
            var sound = SoundFor(clip);
            if (!IsSoundValid(sound)) return;
            voice.Alias = LoadSoundAlias(sound);
            voice.HasAlias = true;
        }
        SetSoundVolume(voice.Alias, source.OutputVolume);
        PlaySound(voice.Alias);
    }

    public void Stop(AudioSource source)
    {
        if (m_silent is not null)
        {
            m_silent.Stop(source);
            return;
        }
        // Only the voice is freed; the clip's cached sound stays, so a later Play need not upload
        // it again.
        if (!m_voices.Remove(source, out var voice)) return;
        Release(voice);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (m_silent is not null) return m_silent.IsPlaying(source);
        if (!m_voices.TryGetValue(source, out var v)) return false;
        // A stream whose loop was switched off keeps running on silence, so the feed, not the
        // stream, tells that the clip is over.
        if (v.HasStream && v.Feed is not null && IsAudioStreamPlaying(v.Stream)) return !v.Feed.Ended;
        return v.HasAlias && IsSoundPlaying(v.Alias);
    }

    public void Refresh(AudioSource source)
    {
        if (m_silent is not null || !m_voices.TryGetValue(source, out var v)) return;
        if (v.HasAlias) SetSoundVolume(v.Alias, source.OutputVolume);
        if (v.HasStream) SetAudioStreamVolume(v.Stream, source.OutputVolume);
        if (v.Feed is not null) v.Feed.Loop = source.Loop;
    }

    public void Update()
    {
        if (m_silent is not null) return;
        foreach (var v in m_voices.Values)
        {
            if (!v.HasStream || v.Feed is null) continue;
            // Caps the refill at four chunks per voice in one call.
            var guard = 0;
            while (IsAudioStreamProcessed(v.Stream) && guard++ < 4) Feed(v);
        }
    }

    private void Feed(Voice v)
    {
        v.Feed!.Fill(m_chunk);
        unsafe
        {
            fixed (float* p = m_chunk) UpdateAudioStream(v.Stream, p, m_chunk.Length);
        }
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (m_voices.TryGetValue(source, out var v))
        {
            // The alias and stream are made for one clip's data and sample rate, so another clip
            // needs a new voice.
            if (v.Clip == clip) return v;
            Release(v);
        }
        v = new Voice { Clip = clip };
        m_voices[source] = v;
        return v;
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (m_sounds.TryGetValue(clip, out var s)) return s;
        unsafe
        {
            fixed (float* p = clip.Samples)
            {
                // Samples are taken as 32-bit float mono, so the array's length is the frame
                // count. The pointer is valid only inside the fixed block, which suffices because
                // raylib copies the data while loading.
                var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
                s = LoadSoundFromWave(wave);
            }
        }
        m_sounds[clip] = s;
        return s;
    }

    private static void Release(Voice v)
    {
        if (v.HasAlias)
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        if (v.HasStream)
        {
            StopAudioStream(v.Stream);
            UnloadAudioStream(v.Stream);
            v.HasStream = false;
        }
    }

    public void Dispose()
    {
        if (!DeviceReady) return;
        // Aliases share their sound's sample data, so they go before the sounds, and the device
        // closes last.
        foreach (var v in m_voices.Values) Release(v);
        m_voices.Clear();
        foreach (var s in m_sounds.Values) UnloadSound(s);
        m_sounds.Clear();
        CloseAudioDevice();
    }
}
