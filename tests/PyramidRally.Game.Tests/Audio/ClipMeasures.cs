using PyramidRally.Engine.Audio;
using PyramidRally.Game.Content.Audio;

namespace PyramidRally.Game.Tests.Audio;

/// <summary>Numbers that tell whether a clip sounds clean, and each clip rendered once for all tests.</summary>
internal static class ClipMeasures
{
    /// <summary>The music loops the game plays (hub and the four match tunes).</summary>
    public static readonly string[] Music = { "startBg", "1", "2", "3", "4" };

    /// <summary>The looping effect (the strong state's hum).</summary>
    public const string LoopingEffect = "strong";

    /// <summary>Effects played once.</summary>
    public static readonly string[] OneShots = { "Btn", "btn", "settlement", "lose", "get", "fall", "ya", "speedup", "wear", "unlock" };

    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    public static AudioClip Clip(string name)
    {
        lock (s_clips)
        {
            if (!s_clips.TryGetValue(name, out var clip)) s_clips[name] = clip = SoundBank.Create(name);
            return clip;
        }
    }

    public static float Peak(float[] s) => s.Max(Math.Abs);

    public static double Mean(float[] s) => s.Average(x => (double)x);

    public static double Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var x in s) sum += x * (double)x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>The size of the step between neighbouring samples that <paramref name="share"/> of all steps stay within.</summary>
    public static float StepPercentile(float[] s, double share)
    {
        var steps = new float[s.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        return steps[(int)(share * (steps.Length - 1))];
    }

    public static int Samples(AudioClip clip, double seconds) => (int)(seconds * clip.SampleRate);
}
