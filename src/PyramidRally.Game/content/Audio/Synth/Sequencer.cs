namespace PyramidRally.Game.Content.Audio.Synth;

/// <summary>
/// Plays a <see cref="Song"/> into a looping buffer. Melody, bass, keys and drums each go on their own track (made
/// side by side, each from its own fixed seed, so the result never depends on timing), then echo, room and mix.
/// </summary>
internal static class Sequencer
{
    private const int StepsPerBar = 16;
    private const int LowestBass = 36; // C2

    /// <summary>How many samples <see cref="Render"/> makes of the song, without rendering it.</summary>
    public static int Length(Song song, int rate) => new Plan(song, rate).Length;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The four tracks are rendered side by side into tracks of their own; they touch no world.")]
    public static float[] Render(Song song, int rate)
    {
        var plan = new Plan(song, rate);
        var lead = plan.NewTrack();
        var bass = plan.NewTrack();
        var keys = plan.NewTrack();
        var drums = plan.NewTrack();
        Parallel.Invoke(
            () => PlayMelody(plan, lead),
            () => PlayBass(plan, bass),
            () => PlayKeys(plan, keys),
            () => PlayDrums(plan, drums));

        // The lead echoes on the dotted eighth; lead, keys and a little of the drums share one room.
        Dsp.Echo(lead, (float)(3 * plan.StepSeconds), 0.3f, 0.25f);
        var send = plan.NewTrack();
        send.Mix(lead, 1f);
        send.Mix(keys, 1f);
        send.Mix(drums, 0.25f);
        var mix = plan.NewTrack();
        Dsp.Reverb(send, mix, 0.8f, 0.2f);
        mix.Mix(lead, 1f);
        mix.Mix(keys, 1f);
        mix.Mix(bass, 1f);
        mix.Mix(drums, 1f);
        return Dsp.FinishLoop(mix, 1.4f);
    }

    /// <summary>Timing of a song: where each step starts in samples, and the chords bar by bar.</summary>
    private sealed class Plan
    {
        public Plan(Song song, int rate)
        {
            Song = song;
            Rate = rate;
            StepSeconds = 60.0 / song.Bpm / 4;
            Steps = song.Bars * StepsPerBar;
            Length = (int)Math.Round(Steps * StepSeconds * rate);
            Chords = song.Chords.Select(Chord.Parse).ToArray();
        }

        public Song Song { get; }
        public int Rate { get; }
        public double StepSeconds { get; }
        public int Steps { get; }
        public int Length { get; }
        public Chord[] Chords { get; }

        public int At(int step) => (int)Math.Round(step * StepSeconds * Rate);
        public float Seconds(double steps) => (float)(steps * StepSeconds);
        public Track NewTrack() => new(Length, Rate, wrap: true);
    }

    private static void PlayMelody(Plan plan, Track lead)
    {
        var song = plan.Song;
        foreach (var (step, hold, note) in Notes(Tokens(song.Melody), plan.Steps, "melody"))
            Instruments.Lead(lead, plan.At(step), plan.Seconds(hold - 0.15), Pitch.Hz(Pitch.Midi(note) + song.Transpose),
                song.LeadLevel, song.Lead);
    }

    private static void PlayBass(Plan plan, Track bass)
    {
        var pattern = OneBar(plan.Song.Bass, "bass");
        for (var bar = 0; bar < plan.Song.Bars; bar++)
            foreach (var (step, hold, degree) in Notes(pattern, StepsPerBar, "bass"))
                Instruments.Bass(bass, plan.At(bar * StepsPerBar + step), plan.Seconds(hold - 0.3),
                    Pitch.Hz(plan.Chords[bar].Bass(degree[0], LowestBass)), plan.Song.BassLevel);
    }

    /// <summary>The pad holding each bar's chord, and the plucked keys pattern over it.</summary>
    private static void PlayKeys(Plan plan, Track keys)
    {
        var song = plan.Song;
        var pattern = song.Keys.Length == 0 ? null : OneBar(song.Keys, "keys");
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var first = bar * StepsPerBar;
            var voicing = plan.Chords[bar].Voicing(song.ChordCentre);
            if (song.PadLevel > 0)
                foreach (var note in voicing)
                    Instruments.Pad(keys, plan.At(first), plan.Seconds(StepsPerBar) - 0.2f, Pitch.Hz(note), song.PadLevel);
            if (pattern is null) continue;
            for (var s = 0; s < StepsPerBar; s++)
                PlayKey(keys, pattern[s], voicing, plan.At(first + s), plan.Seconds(1), song.KeysLevel);
        }
    }

    private static void PlayKey(Track keys, string symbol, int[] voicing, int at, float step, float gain)
    {
        if (symbol == "x")
        {
            foreach (var note in voicing) Instruments.Pluck(keys, at, step * 0.6f, Pitch.Hz(note), gain * 0.6f);
        }
        else if (symbol[0] is >= '1' and <= '4')
        {
            var k = symbol[0] - '1';
            var note = voicing[k % voicing.Length] + 12 * (1 + k / voicing.Length);
            Instruments.Pluck(keys, at, step * 1.5f, Pitch.Hz(note), gain);
        }
        else if (symbol != ".")
            throw new FormatException($"Unknown keys step \"{symbol}\".");
    }

    /// <summary>Kick, snare and hats bar by bar (the last bar may have its fill), and a soft crash at the top.</summary>
    private static void PlayDrums(Plan plan, Track drums)
    {
        var song = plan.Song;
        var noise = new Noise(song.Seed * 7919u + 17u);
        var hat = OneBar(song.Hat, "hat");
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var last = bar == song.Bars - 1;
            var kick = OneBar(last && song.KickFill is not null ? song.KickFill : song.Kick, "kick");
            var snare = OneBar(last && song.SnareFill is not null ? song.SnareFill : song.Snare, "snare");
            for (var s = 0; s < StepsPerBar; s++)
            {
                var at = plan.At(bar * StepsPerBar + s);
                if (Hit(kick[s]) is var k and > 0) Instruments.Kick(drums, at, 0.9f * k * song.DrumLevel);
                if (Hit(snare[s]) is var n and > 0) Instruments.Snare(drums, at, 0.42f * n * song.DrumLevel, ref noise, song.Clap);
                if (Hit(hat[s]) is var h and > 0) Instruments.Hat(drums, at, song.HatLevel * h * song.DrumLevel, hat[s] == "O", ref noise);
            }
        }
        Instruments.Crash(drums, 0, 0.1f * song.DrumLevel, ref noise);
    }

    private static float Hit(string step) => step switch
    {
        "x" or "O" => 1f,
        "o" => 0.5f,
        "." => 0f,
        _ => throw new FormatException($"Unknown drum step \"{step}\"."),
    };

    /// <summary>The steps of a melody: tokens between spaces, line breaks and bar lines.</summary>
    private static string[] Tokens(string pattern) =>
        pattern.Split(s_separators, StringSplitOptions.RemoveEmptyEntries);

    private static readonly char[] s_separators = { ' ', '|', '\n', '\r' };

    /// <summary>A one-bar pattern of single-character steps.</summary>
    private static string[] OneBar(string pattern, string part)
    {
        var steps = pattern.Where(c => c is not (' ' or '|')).Select(c => c.ToString()).ToArray();
        if (steps.Length != StepsPerBar) throw new FormatException($"The {part} pattern has {steps.Length} steps, not {StepsPerBar}.");
        return steps;
    }

    /// <summary>Notes of a step pattern: the step each starts on, how many steps it lasts, and its symbol.</summary>
    private static IEnumerable<(int Step, int Hold, string Symbol)> Notes(string[] steps, int expected, string part)
    {
        if (steps.Length != expected) throw new FormatException($"The {part} has {steps.Length} steps, not {expected}.");
        for (var i = 0; i < steps.Length; i++)
        {
            if (steps[i] is "-" or ".") continue;
            var hold = 1;
            while (i + hold < steps.Length && steps[i + hold] == "-") hold++;
            yield return (i, hold, steps[i]);
        }
    }
}
