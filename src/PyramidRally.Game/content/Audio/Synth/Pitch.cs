using PyramidRally.Engine;
namespace PyramidRally.Game.Content.Audio.Synth;

/// <summary>Note names ("C4", "F#5", "Bb3"; A4 is 440 Hz) as MIDI numbers, and MIDI numbers as frequencies.</summary>
internal static class Pitch
{
    private static readonly int[] s_letterSemitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static double Hz(int midi) => 440.0 * SimMath.Pow(2f, (midi - 69) / 12f);

    public static int Midi(string name)
    {
        var i = 0;
        var semitone = Semitone(name, ref i); // "Cb4" is the B just below C4, so no wrapping here
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), out var octave))
            throw new FormatException($"Note \"{name}\" needs an octave number.");
        return semitone + 12 * (octave + 1);
    }

    /// <summary>Reads a letter and an optional '#' or 'b' at <paramref name="i"/>; returns 0..11 (C is 0).</summary>
    public static int PitchClass(string text, ref int i) => (Semitone(text, ref i) + 12) % 12;

    // Semitones above the C of the note's own octave: -1 (Cb) to 12 (B#).
    private static int Semitone(string text, ref int i)
    {
        var letter = i < text.Length ? char.ToUpperInvariant(text[i]) : ' ';
        if (letter < 'A' || letter > 'G') throw new FormatException($"\"{text}\" does not start with a note letter.");
        var semitone = s_letterSemitones[letter - 'A'];
        i++;
        if (i < text.Length && text[i] == '#') { semitone++; i++; }
        else if (i < text.Length && text[i] == 'b') { semitone--; i++; }
        return semitone;
    }
}

/// <summary>A chord symbol: root and intervals in semitones ("C", "Am", "G7", "Dmaj7", "Em7", "Dsus4", "Fadd9").</summary>
internal sealed class Chord
{
    private static readonly Dictionary<string, int[]> s_qualities = new(StringComparer.Ordinal)
    {
        [""] = new[] { 0, 4, 7 },
        ["m"] = new[] { 0, 3, 7 },
        ["7"] = new[] { 0, 4, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 },
        ["m7"] = new[] { 0, 3, 7, 10 },
        ["sus2"] = new[] { 0, 2, 7 },
        ["sus4"] = new[] { 0, 5, 7 },
        ["add9"] = new[] { 0, 4, 7, 14 },
    };

    private Chord(int root, int[] intervals)
    {
        Root = root;
        Intervals = intervals;
    }

    /// <summary>Pitch class of the root, 0..11.</summary>
    public int Root { get; }
    public int[] Intervals { get; }

    public static Chord Parse(string symbol)
    {
        var i = 0;
        var root = Pitch.PitchClass(symbol, ref i);
        if (!s_qualities.TryGetValue(symbol[i..], out var intervals))
            throw new FormatException($"Unknown chord \"{symbol}\".");
        return new Chord(root, intervals);
    }

    /// <summary>The chord tones, each in the octave closest to <paramref name="centre"/>, low to high.</summary>
    public int[] Voicing(int centre)
    {
        var notes = new int[Intervals.Length];
        for (var k = 0; k < notes.Length; k++)
        {
            var n = Root + Intervals[k];
            n += 12 * (int)Math.Round((centre - n) / 12.0);
            notes[k] = n;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>A bass note: '1' root, '3' third, '5' fifth, '7' seventh (octave when there is none), '8' octave.</summary>
    public int Bass(char degree, int lowest)
    {
        var root = lowest + ((Root - lowest) % 12 + 12) % 12;
        return degree switch
        {
            '1' => root,
            '3' => root + (Intervals.Length > 1 ? Intervals[1] : 4),
            '5' => root + 7,
            '7' => root + (Intervals.Length > 3 && Intervals[3] < 12 ? Intervals[3] : 12),
            '8' => root + 12,
            _ => throw new FormatException($"Unknown bass degree '{degree}'."),
        };
    }
}
