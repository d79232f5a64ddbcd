namespace PyramidRally.Game.Content.Audio.Synth;

/// <summary>
/// A music loop written as patterns of sixteenth-note steps (16 to a bar). Spaces and '|' only help reading.
/// <list type="bullet">
/// <item>Chords: one symbol a bar; the number of chords is the number of bars.</item>
/// <item>Melody: one token a step: a note ("E5"), "-" to hold the note before, "." for silence.</item>
/// <item>Bass: one bar repeated, per step a degree of the bar's chord ('1', '3', '5', '7', '8'), '-' hold, '.' rest.</item>
/// <item>Keys: one bar repeated, per step '1'..'4' a pluck of that chord tone, 'x' the whole chord as a stab.</item>
/// <item>Drums: one bar repeated; kick and snare 'x' (soft 'o'); hats 'x' closed, 'o' soft, 'O' open. The last
/// bar may use its own fill patterns.</item>
/// </list>
/// </summary>
internal sealed record Song
{
    public required double Bpm { get; init; }
    public required string[] Chords { get; init; }
    public required string Melody { get; init; }
    public required string Bass { get; init; }
    public string Keys { get; init; } = "";
    public required string Kick { get; init; }
    public required string Snare { get; init; }
    public required string Hat { get; init; }
    public string? KickFill { get; init; }
    public string? SnareFill { get; init; }
    public bool Clap { get; init; }

    /// <summary>Semitones added to every melody note.</summary>
    public int Transpose { get; init; }
    public LeadTone Lead { get; init; } = new(0.5f, 0.4f, 3f, 0.004f);
    public float LeadLevel { get; init; } = 0.32f;
    public float BassLevel { get; init; } = 0.42f;
    public float KeysLevel { get; init; } = 0.12f;
    public float PadLevel { get; init; } = 0.05f;
    public float DrumLevel { get; init; } = 1f;
    public float HatLevel { get; init; } = 0.11f;
    /// <summary>MIDI note the pad and keys voicings sit around.</summary>
    public int ChordCentre { get; init; } = 64;
    public uint Seed { get; init; } = 1;

    public int Bars => Chords.Length;
}
