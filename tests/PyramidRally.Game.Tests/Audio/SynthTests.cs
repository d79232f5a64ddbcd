/*
 * Pins down the arithmetic under the music: note names to MIDI numbers and frequencies, chord
 * names to voicings and bass notes, and how a Track treats samples written past its end. Expected
 * values are written out as numbers, so a changed rule shows up as a wrong note.
 */
using PyramidRally.Game.Content.Audio.Synth;

namespace PyramidRally.Game.Tests.Audio;

/// <summary>The note and chord names the music is written in: a wrong one would play the tunes out of tune.</summary>
public class SynthTests
{
    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone, so Bb3 is 48 + 10 = 58. The accidental
    /// shifts the note after its octave is set: Cb4 is 60 - 1 = 59, and B#3 reaches 60.
    /// </summary>
    [Theory]
    [InlineData("A4", 69, 440.0)]
    [InlineData("C4", 60, 261.626)]
    [InlineData("C#5", 73, 554.365)]
    [InlineData("Db5", 73, 554.365)]
    [InlineData("Bb3", 58, 233.082)]
    [InlineData("B2", 47, 123.471)]
    [InlineData("Cb4", 59, 246.942)]
    [InlineData("B#3", 60, 261.626)]
    [InlineData("Eb6", 87, 1244.508)]
    public void Note_names_give_midi_numbers_and_frequencies(string note, int midi, double hz)
    {
        Assert.Equal(midi, Pitch.Midi(note));
        Assert.InRange(Pitch.Hz(midi), hz - 0.001, hz + 0.001);
    }

    /// <summary>
    /// Each chord tone takes the octave nearest the centre, and the result is sorted upwards. For F
    /// around 64, A becomes 69 (5 away) and not 57 (7 away).
    /// </summary>
    [Theory]
    [InlineData("F", 64, new[] { 60, 65, 69 })]        // C4 F4 A4
    [InlineData("Am", 64, new[] { 60, 64, 69 })]       // C4 E4 A4
    [InlineData("Dmaj7", 64, new[] { 61, 62, 66, 69 })] // C#4 D4 F#4 A4
    [InlineData("Em7", 60, new[] { 55, 59, 62, 64 })]   // G3 B3 D4 E4
    [InlineData("F#m7", 64, new[] { 61, 64, 66, 69 })]
    [InlineData("Eb", 60, new[] { 55, 58, 63 })]       // G3 Bb3 Eb4
    public void Chords_are_voiced_close_to_the_centre(string chord, int centre, int[] notes)
    {
        Assert.Equal(notes, Chord.Parse(chord).Voicing(centre));
    }

    /// <summary>
    /// The root is the first one at or above 36, so G is 43 and C is 36 itself. Degrees count up
    /// from it: the minor third of Gm is 43 + 3 = 46.
    /// </summary>
    [Theory]
    [InlineData("G", '1', 43)]
    [InlineData("G", '3', 47)]
    [InlineData("Gm", '3', 46)]
    [InlineData("G", '5', 50)]
    [InlineData("G7", '7', 53)]
    [InlineData("G", '7', 55)] // no seventh: the octave
    [InlineData("C", '8', 48)]
    [InlineData("Bb", '1', 46)]
    public void Bass_degrees_follow_the_chord_from_the_lowest_note(string chord, char degree, int midi)
    {
        Assert.Equal(midi, Chord.Parse(chord).Bass(degree, 36));
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("Cx")]
    [InlineData("")]
    public void Malformed_notes_are_refused(string note)
    {
        Assert.Throws<FormatException>(() => Pitch.Midi(note));
    }

    [Fact]
    public void A_looping_track_carries_a_note_past_its_end_into_its_start()
    {
        var loop = new Track(1000, 22050, wrap: true);
        var shot = new Track(1000, 22050, wrap: false);
        // The writes cover 990 to 1009: ten fit, and the other ten land on 0 to 9 in the loop and
        // are dropped in the one-shot.
        foreach (var t in new[] { loop, shot })
            for (var i = 0; i < 20; i++) t.Add(990 + i, 1f);
        Assert.Equal(10, loop.Samples[..10].Count(x => x == 1f));
        Assert.All(shot.Samples[..10], x => Assert.Equal(0f, x));
        Assert.Equal(10, shot.Samples.Count(x => x == 1f));
    }
}
