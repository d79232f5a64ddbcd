using System.Runtime.CompilerServices;

namespace PyramidRally.Game.Content.Audio.Synth;

/// <summary>
/// A mono buffer that voices add into. A looping track wraps: whatever rings past the end continues at the start,
/// so a music loop's last sample flows into its first.
/// </summary>
internal sealed class Track
{
    public Track(int length, int rate, bool wrap)
    {
        Samples = new float[length];
        Rate = rate;
        Wrap = wrap;
    }

    public float[] Samples { get; }
    public int Rate { get; }
    public bool Wrap { get; }
    public int Length => Samples.Length;

    public static Track Shot(float seconds, int rate) => new((int)MathF.Ceiling(seconds * rate), rate, wrap: false);

    public int Index(double seconds) => (int)Math.Round(seconds * Rate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, float value)
    {
        if ((uint)index < (uint)Length) Samples[index] += value;
        else if (Wrap) Samples[((index % Length) + Length) % Length] += value;
    }

    /// <summary>Adds another track of the same length, scaled.</summary>
    public void Mix(Track other, float gain)
    {
        for (var i = 0; i < Length; i++) Samples[i] += other.Samples[i] * gain;
    }
}
