using System.Runtime.CompilerServices;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Audio.Synth;

/// <summary>
/// Waveforms of a phase in [0, 1). Square, pulse and saw are smoothed at their jumps (poly-BLEP) so that
/// high notes do not alias into a harsh fizz at our low sample rate.
/// </summary>
internal static class Osc
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase) => SimMath.Sin((float)(phase * Math.Tau));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(double phase) => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);

    /// <param name="inc">Phase step per sample (frequency / sample rate).</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(double phase, double inc) => (float)(2 * phase - 1 - Blep(phase, inc));

    /// <summary>A pulse high for <paramref name="width"/> of the cycle, centred on zero (no offset for narrow pulses).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pulse(double phase, double inc, double width = 0.5)
    {
        var v = phase < width ? 1.0 : -1.0;
        v += Blep(phase, inc);
        v -= Blep(Frac(phase + 1 - width), inc);
        return (float)(v - (2 * width - 1));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Frac(double x) => x - Math.Floor(x);

    // Polynomial correction around a jump from +1 to -1 at phase 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>A running phase in [0, 1).</summary>
internal struct Phasor
{
    public double Phase;

    /// <summary>Returns the current phase and moves on by <paramref name="inc"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next(double inc)
    {
        var p = Phase;
        Phase += inc;
        if (Phase >= 1) Phase -= Math.Floor(Phase);
        return p;
    }
}

/// <summary>White noise from a fixed seed (xorshift), so every render is the same.</summary>
internal struct Noise
{
    private uint m_state;

    public Noise(uint seed) => m_state = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        m_state ^= m_state << 13;
        m_state ^= m_state >> 17;
        m_state ^= m_state << 5;
        return (m_state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A number in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Unit() => (Next() + 1f) * 0.5f;
}
