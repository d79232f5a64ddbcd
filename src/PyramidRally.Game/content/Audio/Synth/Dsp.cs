using System.Runtime.CompilerServices;
namespace PyramidRally.Game.Content.Audio.Synth;

/// <summary>
/// Whole-buffer processing. Effects with memory (echo, reverb, the offset filter) on a looping track first run
/// over the loop's last seconds to warm up, then over the whole loop: the tail of the end carries into the start
/// and the loop point is seamless.
/// </summary>
internal static class Dsp
{
    /// <summary>Index where warming up starts: far enough back for echoes and the room to have died away.</summary>
    private static int WarmStart(Track t, float seconds) => t.Wrap ? Math.Max(0, t.Length - t.Index(seconds)) : t.Length;

    /// <summary>Removes any constant offset and rumble below about 25 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Track t)
    {
        var hp = new OnePole(25f, t.Rate);
        var s = t.Samples;
        for (var i = WarmStart(t, 0.5f); i < s.Length; i++) hp.High(s[i]);
        for (var i = 0; i < s.Length; i++) s[i] = hp.High(s[i]);
    }

    /// <summary>A feedback echo, <paramref name="delay"/> seconds apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(Track t, float delay, float feedback, float wet)
    {
        var d = Math.Max(1, t.Index(delay));
        var line = new float[d];
        var dry = (float[])t.Samples.Clone();
        var pos = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = pass == 0 ? WarmStart(t, 4f) : 0; i < dry.Length; i++)
            {
                var echoed = line[pos];
                line[pos] = dry[i] + echoed * feedback;
                if (++pos == d) pos = 0;
                if (pass == 1) t.Samples[i] = dry[i] + echoed * wet;
            }
        }
    }

    /// <summary>A small room: four damped combs into two all-passes (wet signal only, added to <paramref name="into"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(Track send, Track into, float size, float wet)
    {
        var scale = send.Rate / 44100f;
        int[] combLengths = { 1116, 1188, 1277, 1356 };
        int[] passLengths = { 556, 441 };
        var combs = combLengths.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        var passes = passLengths.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        var combPos = new int[combs.Length];
        var passPos = new int[passes.Length];
        var damp = new float[combs.Length];
        const float damping = 0.35f;
        var x = send.Samples;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = pass == 0 ? WarmStart(send, 3f) : 0; i < x.Length; i++)
            {
                var input = x[i] * 0.25f;
                var sum = 0f;
                for (var c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    var y = line[combPos[c]];
                    damp[c] = y * (1 - damping) + damp[c] * damping;
                    line[combPos[c]] = input + damp[c] * size;
                    if (++combPos[c] == line.Length) combPos[c] = 0;
                    sum += y;
                }
                for (var a = 0; a < passes.Length; a++)
                {
                    var line = passes[a];
                    var held = line[passPos[a]];
                    line[passPos[a]] = sum + held * 0.5f;
                    sum = held - sum;
                    if (++passPos[a] == line.Length) passPos[a] = 0;
                }
                if (pass == 1) into.Samples[i] += sum * wet;
            }
        }
    }

    /// <summary>Rounds off peaks gently, like tanh (unity gain for quiet signals).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Track t, float drive)
    {
        var s = t.Samples;
        for (var i = 0; i < s.Length; i++)
        {
            var x = Math.Clamp(s[i] * drive, -3f, 3f);
            s[i] = x * (27 + x * x) / (27 + 9 * x * x) / drive;
        }
    }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalise(Track t, float peak)
    {
        var s = t.Samples;
        var max = 0f;
        foreach (var x in s) max = Math.Max(max, Math.Abs(x));
        if (max <= 0) return;
        var g = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Short fades at both ends of a one-shot so it starts and stops at silence.</summary>
    public static void FadeEdges(Track t, float fadeIn, float fadeOut)
    {
        var s = t.Samples;
        var a = Math.Min(s.Length, Math.Max(1, t.Index(fadeIn)));
        var b = Math.Min(s.Length, Math.Max(1, t.Index(fadeOut)));
        for (var i = 0; i < a; i++) s[i] *= i / (float)a;
        for (var i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>The finishing chain of a one-shot effect: no offset, peak 0.8, silent ends.</summary>
    public static float[] FinishShot(Track t)
    {
        RemoveDc(t);
        Normalise(t, 0.8f);
        FadeEdges(t, 0.002f, 0.01f);
        return t.Samples;
    }

    /// <summary>The finishing chain of a loop: rounded peaks, no offset, peak 0.8 (nothing that breaks the wrap).</summary>
    public static float[] FinishLoop(Track t, float drive)
    {
        Normalise(t, 1f);
        SoftClip(t, drive);
        RemoveDc(t); // after the clipping, which can leave a slight offset on lopsided waves
        Normalise(t, 0.8f);
        return t.Samples;
    }
}
