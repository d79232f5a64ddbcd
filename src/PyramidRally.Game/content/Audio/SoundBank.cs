using PyramidRally.Engine;
using PyramidRally.Engine.Audio;
using PyramidRally.Game.Content.Audio.Synth;

namespace PyramidRally.Game.Content.Audio;

/// <summary>
/// Every sound of the game, made by code: five music loops and the effects. Nothing is read from disk; each clip is
/// rendered the same way every time.
/// </summary>
public static class SoundBank
{
    /// <summary>Samples per second of every clip (low, to keep memory and start-up small).</summary>
    public const int SampleRate = 22050;

    private static readonly (string Name, Func<float[]> Make)[] s_sounds =
    {
        ("startBg", () => Sequencer.Render(Songs.Hub, SampleRate)),
        ("1", () => Sequencer.Render(Songs.Match1, SampleRate)),
        ("2", () => Sequencer.Render(Songs.Match2, SampleRate)),
        ("3", () => Sequencer.Render(Songs.Match3, SampleRate)),
        ("4", () => Sequencer.Render(Songs.Match4, SampleRate)),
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
    public static IReadOnlyList<string> Names { get; } = s_sounds.Select(s => s.Name).ToArray();

    /// <summary>Renders the clip called <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">There is no sound of that name.</exception>
    public static AudioClip Create(string name)
    {
        foreach (var (soundName, make) in s_sounds)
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

    /// <summary>Makes every clip on a background thread, so no sound is rendered when it is first played.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The clips are the same whoever makes them first and touch no world: the bank owns this thread.")]
    public static Task PrepareAll() => Task.Run(() =>
    {
        foreach (var name in Names) s_made.GetOrAdd(name, Create);
    });

    // Clips never change once made, so one copy serves every engine of the process (a new scene, a new test).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> s_made = new(StringComparer.Ordinal);
}
