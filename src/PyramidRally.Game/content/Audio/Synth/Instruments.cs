using System.Runtime.CompilerServices;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Audio.Synth;

/// <summary>How a song's lead sounds: pulse width, how much soft triangle, brightness and vibrato.</summary>
internal readonly record struct LeadTone(float Width, float Triangle, float Brightness, float Vibrato);

/// <summary>The voices of the music. Each adds one note to a track, starting at a sample index.</summary>
internal static class Instruments
{
    private static readonly Adsr s_lead = new(0.012f, 0.25f, 0.65f, 0.1f);
    private static readonly Adsr s_bass = new(0.004f, 0.22f, 0.5f, 0.06f);
    private static readonly Adsr s_pluck = new(0.003f, 0.14f, 0f, 0.05f);
    private static readonly Adsr s_pad = new(0.3f, 0.6f, 0.8f, 0.45f);

    /// <summary>The melody: a soft square/triangle blend through a low-pass, with vibrato coming in on long notes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lead(Track t, int start, float held, double hz, float gain, LeadTone tone)
    {
        var env = s_lead.Play(held, t.Rate);
        var lp = new Svf((float)Math.Min(hz * tone.Brightness, 5000), 0.6f, t.Rate);
        var ph = new Phasor();
        var inc = hz / t.Rate;
        for (var i = 0; i < env.Length; i++)
        {
            if ((i & 15) == 0)
            {
                // Vibrato, eased in after the first 0.15 s, updated every few samples.
                var time = i / (float)t.Rate;
                var depth = tone.Vibrato * Math.Clamp((time - 0.15f) / 0.25f, 0f, 1f);
                inc = hz * (1 + depth * SimMath.Sin(MathF.Tau * 5.5f * time)) / t.Rate;
            }
            var p = ph.Next(inc);
            var v = (1 - tone.Triangle) * Osc.Pulse(p, inc, tone.Width) + tone.Triangle * Osc.Triangle(p);
            t.Add(start + i, gain * env.Next() * lp.Low(v));
        }
    }

    /// <summary>A plucked bass: saw, square and sine through a low-pass that closes quickly after the pluck.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(Track t, int start, float held, double hz, float gain)
    {
        var env = s_bass.Play(held, t.Rate);
        var pluck = new Decay(0.06f, t.Rate);
        var lp = new Svf();
        var ph = new Phasor();
        var inc = hz / t.Rate;
        for (var i = 0; i < env.Length; i++)
        {
            var bright = pluck.Next();
            if ((i & 7) == 0) lp.Set((float)(hz * 1.5) + 1400f * bright, 1.1f, t.Rate);
            var p = ph.Next(inc);
            var v = 0.45f * Osc.Saw(p, inc) + 0.3f * Osc.Pulse(p, inc) + 0.5f * Osc.Sine(p);
            t.Add(start + i, gain * env.Next() * lp.Low(v));
        }
    }

    /// <summary>A bell-like pluck for arpeggios and chord stabs: triangle with a short octave partial.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(Track t, int start, float held, double hz, float gain)
    {
        var env = s_pluck.Play(Math.Min(held, 0.5f), t.Rate);
        var partial = new Decay(0.05f, t.Rate);
        var a = new Phasor();
        var b = new Phasor();
        for (var i = 0; i < env.Length; i++)
        {
            var v = Osc.Triangle(a.Next(hz / t.Rate)) + 0.35f * Osc.Sine(b.Next(2 * hz / t.Rate)) * partial.Next();
            t.Add(start + i, gain * env.Next() * v);
        }
    }

    /// <summary>A warm pad tone: two slightly detuned saws, darkened, with a slow swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(Track t, int start, float held, double hz, float gain)
    {
        var env = s_pad.Play(held, t.Rate);
        var lp = new Svf(1300f, 0.6f, t.Rate);
        var a = new Phasor { Phase = 0.0 };
        var b = new Phasor { Phase = 0.37 };
        double incA = hz * 1.0035 / t.Rate, incB = hz * 0.9965 / t.Rate;
        for (var i = 0; i < env.Length; i++)
        {
            var v = 0.5f * (Osc.Saw(a.Next(incA), incA) + Osc.Saw(b.Next(incB), incB));
            t.Add(start + i, gain * env.Next() * lp.Low(v));
        }
    }

    /// <summary>A kick: a sine sweeping down from a punchy click to a low thump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Track t, int start, float gain)
    {
        var amp = new Fall(0.0015f, 0.16f, 0.42f, t.Rate);
        var sweep = new Decay(0.03f, t.Rate);
        var ph = new Phasor();
        for (var i = 0; i < amp.Length; i++)
        {
            var hz = 48 + 120 * sweep.Next();
            t.Add(start + i, gain * amp.Next() * Osc.Sine(ph.Next(hz / t.Rate)));
        }
    }

    /// <summary>A snare (or clap, when <paramref name="clap"/>): a band of noise over a short tonal body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(Track t, int start, float gain, ref Noise noise, bool clap = false)
    {
        var tail = new Fall(0.001f, clap ? 0.06f : 0.075f, 0.28f, t.Rate);
        var body = new Fall(0.001f, 0.045f, 0.28f, t.Rate);
        var sweep = new Decay(0.02f, t.Rate);
        var bp = new Svf(clap ? 1500f : 2200f, clap ? 0.9f : 0.6f, t.Rate);
        var ph = new Phasor();
        var burst = t.Index(0.01);
        for (var i = 0; i < tail.Length; i++)
        {
            var hz = 175 + 40 * sweep.Next();
            var tone = clap ? 0 : 0.6f * Osc.Sine(ph.Next(hz / t.Rate)) * body.Next();
            // A clap is three quick bursts before its tail, like hands meeting slightly apart.
            var shape = clap && i < 3 * burst ? ClapBurst(i % burst, t.Rate) : tail.Next();
            t.Add(start + i, gain * (tone + 1.2f * bp.Band(noise.Next()) * shape));
        }
    }

    /// <summary>A hi-hat from high-passed noise: closed is a tick, open rings a little.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(Track t, int start, float gain, bool open, ref Noise noise)
    {
        var amp = new Fall(0.001f, open ? 0.09f : 0.018f, open ? 0.3f : 0.08f, t.Rate);
        var hp = new OnePole(6500f, t.Rate);
        var soft = new OnePole(9000f, t.Rate);
        for (var i = 0; i < amp.Length; i++)
            t.Add(start + i, gain * amp.Next() * soft.Low(hp.High(noise.Next())));
    }

    /// <summary>A soft crash at the top of a song: long, darkened noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Crash(Track t, int start, float gain, ref Noise noise)
    {
        var amp = new Fall(0.002f, 0.45f, 1.6f, t.Rate);
        var hp = new OnePole(3000f, t.Rate);
        var lp = new OnePole(7000f, t.Rate);
        for (var i = 0; i < amp.Length; i++)
            t.Add(start + i, gain * amp.Next() * lp.Low(hp.High(noise.Next())));
    }

    private static float ClapBurst(int i, int rate) => Env.Hit(i / (float)rate, 0.0008f, 0.003f);
}
