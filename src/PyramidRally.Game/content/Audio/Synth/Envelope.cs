using System.Runtime.CompilerServices;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Audio.Synth;

/// <summary>
/// Attack, decay (a time constant towards the sustain level), sustain, release. The attack is a short ramp and the
/// release eases into exact silence, so notes start and stop without a click.
/// </summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level <paramref name="t"/> seconds after the note starts, for a note held <paramref name="held"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(float t, float held)
    {
        if (t <= 0) return 0;
        if (t <= held) return Held(t);
        var r = (t - held) / Release;
        if (r >= 1) return 0;
        var k = 1 - r;
        return Held(held) * k * k;
    }

    /// <summary>Seconds from the start until the note is silent.</summary>
    public float Length(float held) => held + Release;

    /// <summary>The envelope of one note, to read sample by sample.</summary>
    public AdsrPlayer Play(float held, int rate) => new(this, held, rate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        return Sustain + (1 - Sustain) * SimMath.Exp(-(t - Attack) / Decay);
    }
}

/// <summary>An <see cref="Adsr"/> stepped one sample at a time (cheaper than <see cref="Adsr.At"/> at every sample).</summary>
internal struct AdsrPlayer
{
    private readonly int m_attack, m_held, m_end;
    private readonly float m_sustain, m_decay;
    private float m_level;
    private int m_i;

    public AdsrPlayer(Adsr a, float held, int rate)
    {
        m_attack = Math.Max(1, (int)(a.Attack * rate));
        m_held = Math.Max(1, (int)(held * rate));
        m_end = m_held + Math.Max(1, (int)(a.Release * rate));
        m_sustain = a.Sustain;
        m_decay = SimMath.Exp(-1f / (a.Decay * rate));
        m_level = 0;
        m_i = 0;
    }

    /// <summary>Samples until silence.</summary>
    public int Length => m_end;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var i = m_i++;
        if (i < m_held)
        {
            m_level = i < m_attack ? i / (float)m_attack : m_sustain + (m_level - m_sustain) * m_decay;
            return m_level;
        }
        if (i >= m_end) return 0;
        var k = (m_end - i) / (float)(m_end - m_held);
        return m_level * k * k;
    }
}

/// <summary>
/// A drum-like hit stepped one sample at a time: a ramp over the attack, an exponential fall, and an easing to
/// exact silence at its length.
/// </summary>
internal struct Fall
{
    private readonly int m_attack, m_length;
    private readonly float m_k;
    private float m_level;
    private int m_i;

    public Fall(float attack, float tau, float length, int rate)
    {
        m_attack = Math.Max(1, (int)(attack * rate));
        m_length = Math.Max(1, (int)(length * rate));
        m_k = SimMath.Exp(-1f / (tau * rate));
        m_level = 1;
        m_i = 0;
    }

    public int Length => m_length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var i = m_i++;
        if (i >= m_length) return 0;
        float v;
        if (i < m_attack) v = i / (float)m_attack;
        else v = m_level *= m_k;
        var e = (m_length - i) / (float)m_length;
        return v * e * e;
    }
}

/// <summary>A plain exponential fall from 1, stepped one sample at a time (for sweeps and brightness).</summary>
internal struct Decay
{
    private readonly float m_k;
    private float m_value;

    public Decay(float tau, int rate)
    {
        m_k = SimMath.Exp(-1f / (tau * rate));
        m_value = 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var v = m_value;
        m_value *= m_k;
        return v;
    }
}

/// <summary>Small envelope shapes for drums and effects.</summary>
internal static class Env
{
    /// <summary>A click-free hit: a ramp over <paramref name="attack"/> seconds, then an exponential fall.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hit(float t, float attack, float tau) =>
        t <= 0 ? 0 : t < attack ? t / attack : SimMath.Exp(-(t - attack) / tau);

    /// <summary>1 at the start, easing to 0 at <paramref name="length"/> (for the tail of a sound).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float EaseOut(float t, float length)
    {
        if (t >= length) return 0;
        var k = 1 - t / length;
        return k * k;
    }

    /// <summary>A value gliding exponentially from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Glide(float t, float length, float from, float to) =>
        from * SimMath.Pow(to / from, Math.Clamp(t / length, 0f, 1f));
}
