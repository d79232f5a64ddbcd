using PyramidRally.Engine;
using PyramidRally.Engine.Audio;
using PyramidRally.Game.Content.Audio.Synth;

namespace PyramidRally.Game.Content.Audio;

/// <summary>
/// Every sound of the game, made by code: five music loops and the effects. Nothing is read from disk; each clip is
/// rendered the same way every time. A music clip knows its length at once and renders its samples when they are
/// first read (by the speakers, or <see cref="PrepareAll"/> ahead of them), so a run without speakers never holds
/// the music (about 10 MB); the effects (under 1 MB) are rendered when their clip is made.
/// </summary>
public static class SoundBank
{
    /// <summary>Samples per second of every clip (low, to keep memory and start-up small).</summary>
    public const int SampleRate = 22050;

    private static readonly (string Name, Song Song)[] s_songs =
    {
        ("startBg", Songs.Hub),
        ("1", Songs.Match1),
        ("2", Songs.Match2),
        ("3", Songs.Match3),
        ("4", Songs.Match4),
    };

    private static readonly (string Name, Func<float[]> Make)[] s_effects =
    {
        ("Btn", Effects.BoldClick),
        ("btn", Effects.LightClick),
        ("settlement", Effects.Fanfare),
        ("lose", Effects.Consolation),
        ("get", Effects.Chime),
        ("fall", Effects.Collapse),
        ("ya", Effects.Ya),
        ("strong", Effects.PowerHum),
        ("speedup", Effects.Zip),
        ("wear", Effects.SoftSparkle),
        ("unlock", Effects.Arpeggio),
    };

    /// <summary>The clip names the game plays (letter case matters: "Btn" and "btn" are two sounds).</summary>
    public static IReadOnlyList<string> Names { get; } = s_songs.Select(s => s.Name).Concat(s_effects.Select(s => s.Name)).ToArray();

    /// <summary>Renders the clip called <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">There is no sound of that name.</exception>
    public static AudioClip Create(string name)
    {
        foreach (var (songName, song) in s_songs)
            if (string.Equals(songName, name, StringComparison.Ordinal))
                return new AudioClip(name, Sequencer.Length(song, SampleRate), SampleRate, () => Sequencer.Render(song, SampleRate));
        foreach (var (soundName, make) in s_effects)
            if (string.Equals(soundName, name, StringComparison.Ordinal))
                return new AudioClip(name, make(), SampleRate);
        throw new ArgumentException($"There is no sound called \"{name}\".", nameof(name));
    }

    /// <summary>Registers every clip under "Sounds/" + name; each is rendered the first time it is loaded.</summary>
    public static void RegisterAll(ResourceRegistry registry)
    {
        foreach (var name in Names)
            registry.Register<AudioClip>("Sounds/" + name, () => s_made.GetOrAdd(name, Create));
    }

    /// <summary>
    /// Makes every clip on a background thread, so no sound is made when it is first played; with
    /// <paramref name="renderMusic"/> off (a run without speakers) the music clips are made without their samples.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The clips are the same whoever makes them first and touch no world: the bank owns this thread.")]
    public static Task PrepareAll(bool renderMusic = true) => Task.Run(() => MakeAll(renderMusic));

    /// <summary>Makes every clip now, on this thread (the music's samples too with <paramref name="renderMusic"/>).</summary>
    public static void MakeAll(bool renderMusic)
    {
        foreach (var name in Names)
        {
            var clip = s_made.GetOrAdd(name, Create);
            if (renderMusic) _ = clip.Samples;
        }
    }

    // Clips never change once made, so one copy serves every engine of the process (a new scene, a new test).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> s_made = new(StringComparer.Ordinal);
}
