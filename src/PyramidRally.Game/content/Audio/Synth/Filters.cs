using System.Runtime.CompilerServices;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Audio.Synth;

/// <summary>A one-pole low-pass (and high-pass as what it removes): gentle smoothing.</summary>
internal struct OnePole
{
    private float m_a;
    private float m_y;

    public OnePole(float cutoff, int rate) : this() => SetCutoff(cutoff, rate);

    public void SetCutoff(float cutoff, int rate) => m_a = 1f - SimMath.Exp(-MathF.Tau * cutoff / rate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => m_y += m_a * (x - m_y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - Low(x);
}

/// <summary>
/// A two-pole state-variable filter (trapezoidal form, stable at any cutoff) giving low-pass and band-pass at once.
/// </summary>
internal struct Svf
{
    private float m_a1, m_a2, m_a3, m_k;
    private float m_ic1, m_ic2;

    public Svf(float cutoff, float q, int rate) : this() => Set(cutoff, q, rate);

    /// <summary>Sets the cutoff (clamped below the Nyquist frequency) and the resonance (0.5 soft, 0.707 flat, higher rings).</summary>
    public void Set(float cutoff, float q, int rate)
    {
        cutoff = Math.Clamp(cutoff, 10f, rate * 0.45f);
        var g = SimMath.Tan(MathF.PI * cutoff / rate);
        m_k = 1f / q;
        m_a1 = 1f / (1f + g * (g + m_k));
        m_a2 = g * m_a1;
        m_a3 = g * m_a2;
    }

    public float Low(float x)
    {
        Step(x, out _, out var low);
        return low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Step(x, out var band, out _);
        return band;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Step(float x, out float band, out float low)
    {
        var v3 = x - m_ic2;
        band = m_a1 * m_ic1 + m_a2 * v3;
        low = m_ic2 + m_a2 * m_ic1 + m_a3 * v3;
        m_ic1 = 2 * band - m_ic1;
        m_ic2 = 2 * low - m_ic2;
    }
}
