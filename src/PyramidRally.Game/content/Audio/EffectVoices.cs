using System.Runtime.CompilerServices;
using PyramidRally.Game.Content.Audio.Synth;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Audio;

/// <summary>Voices the effects share: a brass-like note, a struck bell and a scatter of sparkles.</summary>
internal static class EffectVoices
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>A bright brass-like note: saw and square with a filter that opens on the attack, and late vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Brass(Track t, float at, float held, double hz, float gain)
    {
        var env = new Adsr(0.015f, 0.2f, 0.75f, 0.12f);
        var start = t.Index(at);
        var n = t.Index(env.Length(held));
        var ph = new Phasor();
        var lp = new Svf();
        for (var i = 0; i < n; i++)
        {
            var time = i / (float)Rate;
            var vib = 1 + 0.005f * SimMath.Sin(MathF.Tau * 6f * time) * Math.Clamp((time - 0.15f) / 0.2f, 0f, 1f);
            var inc = hz * vib / Rate;
            if ((i & 7) == 0) lp.Set((float)hz * (2f + 3f * SimMath.Exp(-time / 0.08f)), 0.7f, Rate);
            var p = ph.Next(inc);
            var v = 0.6f * Osc.Saw(p, inc) + 0.4f * Osc.Pulse(p, inc);
            t.Add(start + i, gain * env.At(time, held) * lp.Low(v));
        }
    }

    /// <summary>A struck bell: a sine with a quieter inharmonic partial, decaying; faded out by <paramref name="cutAt"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(Track t, float at, double hz, float gain, float tau, float cutAt)
    {
        var start = t.Index(at);
        var n = t.Index(cutAt);
        var a = new Phasor();
        var b = new Phasor();
        var fadeFrom = cutAt * 0.7f;
        for (var i = 0; i < n; i++)
        {
            var time = i / (float)Rate;
            var amp = Env.Hit(time, 0.002f, tau) * (time < fadeFrom ? 1f : Env.EaseOut(time - fadeFrom, cutAt - fadeFrom));
            var v = Osc.Sine(a.Next(hz / Rate)) + 0.3f * Osc.Sine(b.Next(hz * 2.76 / Rate)) * SimMath.Exp(-time / 0.04f);
            t.Add(start + i, gain * amp * v);
        }
    }

    /// <summary>A scatter of short high pings from a pentatonic set, at fixed pseudo-random times.</summary>
    public static void Sparkle(Track t, float from, float span, int count, uint seed, float gain)
    {
        int[] scale = { 84, 86, 88, 91, 93, 96, 98 }; // C6 D6 E6 G6 A6 C7 D7
        var rng = new Noise(seed);
        for (var k = 0; k < count; k++)
        {
            var at = from + span * k / count + 0.04f * rng.Unit();
            var note = scale[(int)(rng.Unit() * scale.Length) % scale.Length];
            Bell(t, at, Pitch.Hz(note), gain * (0.6f + 0.4f * rng.Unit()), 0.09f, cutAt: 0.3f);
        }
    }
}
