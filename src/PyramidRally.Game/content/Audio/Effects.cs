using System.Runtime.CompilerServices;
using PyramidRally.Game.Content.Audio.Synth;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Audio;

/// <summary>The game's sound effects, each a short one-shot except the looping power hum.</summary>
internal static class Effects
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>The start button: a rounded "bop" with a low thump under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BoldClick()
    {
        var t = Track.Shot(0.2f, Rate);
        var tone = new Phasor();
        var thump = new Phasor();
        var noise = new Noise(101);
        var lp = new OnePole(2500f, Rate);
        for (var i = 0; i < t.Length; i++)
        {
            var time = i / (float)Rate;
            var hz = Env.Glide(time, 0.05f, 620f, 420f);
            var v = 0.8f * Osc.Triangle(tone.Next(hz / Rate)) * Env.Hit(time, 0.002f, 0.045f)
                  + 0.7f * Osc.Sine(thump.Next(Env.Glide(time, 0.04f, 220f, 120f) / Rate)) * Env.Hit(time, 0.002f, 0.035f)
                  + 0.3f * lp.Low(noise.Next()) * Env.Hit(time, 0.0005f, 0.004f);
            t.Add(i, v);
        }
        return Dsp.FinishShot(t);
    }

    /// <summary>Every other button: a light, high tick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LightClick()
    {
        var t = Track.Shot(0.08f, Rate);
        var tone = new Phasor();
        var noise = new Noise(102);
        var bp = new Svf(4000f, 1.2f, Rate);
        for (var i = 0; i < t.Length; i++)
        {
            var time = i / (float)Rate;
            var hz = Env.Glide(time, 0.02f, 1700f, 1250f);
            var v = Osc.Triangle(tone.Next(hz / Rate)) * Env.Hit(time, 0.001f, 0.014f)
                  + 0.4f * bp.Band(noise.Next()) * Env.Hit(time, 0.0005f, 0.003f);
            t.Add(i, v);
        }
        return Dsp.FinishShot(t);
    }

    /// <summary>Game over: a bright brass-like fanfare rising to a held C major chord.</summary>
    public static float[] Fanfare()
    {
        var t = Track.Shot(2.15f, Rate);
        (string Note, float At, float Held)[] line =
        {
            ("G4", 0f, 0.09f), ("C5", 0.12f, 0.09f), ("E5", 0.24f, 0.09f), ("G5", 0.36f, 0.26f),
            ("E5", 0.66f, 0.08f), ("G5", 0.78f, 0.08f), ("C6", 0.9f, 0.85f),
        };
        foreach (var (note, at, held) in line) EffectVoices.Brass(t, at, held, Pitch.Hz(Pitch.Midi(note)), 0.5f);
        foreach (var note in new[] { "C4", "E4", "G4", "C5" }) EffectVoices.Brass(t, 0.9f, 0.85f, Pitch.Hz(Pitch.Midi(note)), 0.2f);
        var noise = new Noise(103);
        Instruments.Kick(t, t.Index(0.9), 0.6f);
        Instruments.Crash(t, t.Index(0.9), 0.08f, ref noise);
        EffectVoices.Sparkle(t, 0.95f, 0.7f, 8, 104, 0.12f);
        Dsp.Echo(t, 0.11f, 0.25f, 0.2f);
        return Dsp.FinishShot(t);
    }

    /// <summary>A match ended below first place: a short, friendly falling phrase on bells, no brass, no crash.</summary>
    public static float[] Consolation()
    {
        var t = Track.Shot(1.3f, Rate);
        (string Note, float At)[] line = { ("E5", 0f), ("D5", 0.16f), ("C5", 0.32f), ("G4", 0.5f) };
        foreach (var (note, at) in line) EffectVoices.Bell(t, at, Pitch.Hz(Pitch.Midi(note)), 0.4f, 0.3f, cutAt: 1.2f);
        foreach (var note in new[] { "C4", "E4", "G4" }) EffectVoices.Bell(t, 0.5f, Pitch.Hz(Pitch.Midi(note)), 0.2f, 0.5f, cutAt: 1.25f);
        Dsp.Echo(t, 0.12f, 0.2f, 0.2f);
        return Dsp.FinishShot(t);
    }

    /// <summary>A pick-up: the classic two-note chime, a quick fourth upwards.</summary>
    public static float[] Chime()
    {
        var t = Track.Shot(0.55f, Rate);
        EffectVoices.Bell(t, 0f, Pitch.Hz(Pitch.Midi("B5")), 0.6f, 0.05f, cutAt: 0.075f);
        EffectVoices.Bell(t, 0.075f, Pitch.Hz(Pitch.Midi("E6")), 0.8f, 0.16f, cutAt: 0.46f);
        return Dsp.FinishShot(t);
    }

    /// <summary>A group collapses: a falling whistle and whoosh, then a soft thud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Collapse()
    {
        var t = Track.Shot(1.0f, Rate);
        var tone = new Phasor();
        var thud = new Phasor();
        var noise = new Noise(105);
        var whoosh = new Svf();
        var tonelp = new Svf(1800f, 0.6f, Rate);
        var thudNoise = new OnePole(300f, Rate);
        for (var i = 0; i < t.Length; i++)
        {
            var time = i / (float)Rate;
            var fall = Math.Min(time / 0.55f, 1f);
            var hz = Env.Glide(time, 0.55f, 720f, 110f);
            var inc = hz / Rate;
            var toneAmp = Env.Hit(time, 0.01f, 0.5f) * (1 - fall * fall);
            if ((i & 7) == 0) whoosh.Set(Env.Glide(time, 0.6f, 2600f, 250f), 1.4f, Rate);
            var whooshAmp = SimMath.Sin(MathF.PI * Math.Min(time / 0.62f, 1f));
            var v = 0.6f * tonelp.Low(Osc.Saw(tone.Next(inc), inc)) * toneAmp
                  + 0.3f * whoosh.Band(noise.Next()) * whooshAmp;
            var tThud = time - 0.55f;
            if (tThud > 0)
            {
                var thudHz = Env.Glide(tThud, 0.15f, 95f, 48f);
                v += 0.9f * Osc.Sine(thud.Next(thudHz / Rate)) * Env.Hit(tThud, 0.003f, 0.12f)
                   + 0.8f * thudNoise.Low(noise.Next()) * Env.Hit(tThud, 0.002f, 0.04f);
            }
            t.Add(i, v * Env.EaseOut(Math.Max(0, time - 0.8f), 0.2f));
        }
        return Dsp.FinishShot(t);
    }

    /// <summary>A dancer joins: a short cheerful "ya!" from a buzzy source through moving vowel formants.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Ya()
    {
        var t = Track.Shot(0.34f, Rate);
        var src = new Phasor();
        var f1 = new Svf();
        var f2 = new Svf();
        var f3 = new Svf();
        var breath = new Noise(106);
        for (var i = 0; i < t.Length; i++)
        {
            var time = i / (float)Rate;
            // Pitch jumps up and settles, like an excited shout.
            var hz = time < 0.06f ? 430f + 1500f * time : 520f - 80f * Math.Clamp((time - 0.12f) / 0.2f, 0f, 1f);
            hz *= 1 + 0.012f * SimMath.Sin(MathF.Tau * 7f * time);
            var inc = hz / (double)Rate;
            // From the "y" glide (low first, high second formant) to an open "a".
            var k = Math.Clamp((time - 0.015f) / 0.07f, 0f, 1f);
            k = k * k * (3 - 2 * k);
            if ((i & 3) == 0)
            {
                f1.Set(Lerp(300f, 820f, k), 6f, Rate);
                f2.Set(Lerp(2250f, 1300f, k), 8f, Rate);
                f3.Set(Lerp(2950f, 2600f, k), 9f, Rate);
            }
            var source = Osc.Saw(src.Next(inc), inc) + 0.08f * breath.Next();
            var voice = 1.0f * f1.Band(source) + 0.6f * f2.Band(source) + 0.25f * f3.Band(source);
            var amp = time < 0.02f ? time / 0.02f : time < 0.2f ? 1f : Env.EaseOut(time - 0.2f, 0.13f);
            t.Add(i, voice * amp);
        }
        return Dsp.FinishShot(t);
    }

    /// <summary>
    /// The strong state: a two-second loop of a low chord hum with a filter that pulses four times a second.
    /// Every frequency here completes a whole number of cycles in the loop, and the filter is run round it twice,
    /// so the loop has no seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PowerHum()
    {
        const float seconds = 2f;
        var t = new Track((int)(seconds * Rate), Rate, wrap: true);
        (float Hz, float Gain)[] partials = { (110f, 0.5f), (110.5f, 0.25f), (165f, 0.35f), (220f, 0.25f), (219.5f, 0.12f) };
        var n = t.Length;
        var dry = new float[n];
        for (var i = 0; i < n; i++)
        {
            var v = 0f;
            foreach (var (hz, gain) in partials)
            {
                var inc = hz / (double)Rate;
                v += gain * Osc.Saw(Osc.Frac(i * inc), inc);
            }
            dry[i] = v + 0.6f * Osc.Sine(Osc.Frac(i * 55.0 / Rate));
        }
        const int pulses = 8; // four a second
        var lp = new Svf();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var lfo = 0.5f - 0.5f * SimMath.Cos(MathF.Tau * pulses * i / n);
                if ((i & 7) == 0) lp.Set(260f + 900f * lfo * lfo, 1.6f, Rate);
                var y = lp.Low(dry[i]) * (0.7f + 0.3f * lfo);
                if (pass == 1) t.Samples[i] = y;
            }
        }
        return Dsp.FinishLoop(t, 1.2f);
    }

    /// <summary>The speed-up: a zip sweeping up three octaves with a rising whoosh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Zip()
    {
        var t = Track.Shot(0.55f, Rate);
        var tone = new Phasor();
        var noise = new Noise(107);
        var lp = new Svf();
        var whoosh = new Svf();
        for (var i = 0; i < t.Length; i++)
        {
            var time = i / (float)Rate;
            var hz = Env.Glide(time, 0.42f, 220f, 1760f) * (1 + 0.03f * SimMath.Sin(MathF.Tau * 32f * time));
            var inc = hz / (double)Rate;
            if ((i & 7) == 0)
            {
                lp.Set(hz * 2.5f, 0.8f, Rate);
                whoosh.Set(Env.Glide(time, 0.45f, 600f, 5000f), 1.5f, Rate);
            }
            var amp = time < 0.015f ? time / 0.015f : Env.EaseOut(Math.Max(0, time - 0.38f), 0.17f);
            var v = 0.6f * lp.Low(Osc.Pulse(tone.Next(inc), inc, 0.35)) + 0.35f * whoosh.Band(noise.Next());
            t.Add(i, v * amp);
        }
        return Dsp.FinishShot(t);
    }

    /// <summary>Wearing an item: a soft sparkle of high bell pings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SoftSparkle()
    {
        var t = Track.Shot(1.0f, Rate);
        EffectVoices.Sparkle(t, 0f, 0.5f, 10, 108, 0.5f);
        var noise = new Noise(109);
        var hp = new OnePole(5000f, Rate);
        for (var i = 0; i < t.Length; i++)
        {
            var time = i / (float)Rate;
            t.Add(i, 0.04f * hp.High(noise.Next()) * SimMath.Sin(MathF.PI * Math.Min(time / 0.6f, 1f)));
        }
        Dsp.Echo(t, 0.09f, 0.3f, 0.3f);
        return Dsp.FinishShot(t);
    }

    /// <summary>Unlocking an item: a quick rising D major arpeggio landing on a shimmering chord.</summary>
    public static float[] Arpeggio()
    {
        var t = Track.Shot(1.4f, Rate);
        string[] notes = { "D5", "F#5", "A5", "D6", "F#6" };
        for (var k = 0; k < notes.Length; k++)
        {
            var at = k * 0.065f;
            var last = k == notes.Length - 1;
            EffectVoices.Brass(t, at, last ? 0.55f : 0.05f, Pitch.Hz(Pitch.Midi(notes[k])), last ? 0.35f : 0.3f);
            EffectVoices.Bell(t, at, Pitch.Hz(Pitch.Midi(notes[k])), 0.35f, 0.2f, cutAt: 1.2f);
        }
        foreach (var note in new[] { "D4", "A4", "D5", "F#5" }) EffectVoices.Brass(t, 0.325f, 0.55f, Pitch.Hz(Pitch.Midi(note)), 0.15f);
        EffectVoices.Sparkle(t, 0.33f, 0.5f, 6, 110, 0.1f);
        Dsp.Echo(t, 0.1f, 0.25f, 0.2f);
        return Dsp.FinishShot(t);
    }

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;
}
