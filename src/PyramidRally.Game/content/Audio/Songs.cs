using PyramidRally.Game.Content.Audio.Synth;

namespace PyramidRally.Game.Content.Audio;

/// <summary>The game's music: the hub's relaxed tune and four faster match loops, each in its own key.</summary>
internal static class Songs
{
    /// <summary>The hub: F major, an easy 100 bpm, gentle bell arpeggios and a soft backbeat.</summary>
    public static readonly Song Hub = new()
    {
        Bpm = 100,
        Chords = new[] { "F", "Dm", "Bb", "C", "F", "Dm", "Bb", "C", "Gm", "Am", "Bb", "C" },
        Melody = """
            A4 - - - C5 - - - F5 - E5 - C5 - - -
            D5 - - - . . A4 - D5 - E5 - F5 - - -
            D5 - - - C5 - Bb4 - A4 - - - G4 - - -
            E4 - G4 - C5 - - - Bb4 - - - G4 - - -
            A4 - - - C5 - - - F5 - G5 - A5 - - -
            F5 - - - E5 - D5 - A4 - - - D5 - - -
            F5 - - - D5 - - - Bb4 - C5 - D5 - - -
            E5 - - - - - - - G5 - - - - - . .
            D5 - Bb4 - G4 - Bb4 - D5 - - - G5 - - -
            E5 - C5 - A4 - C5 - E5 - - - A5 - - -
            F5 - - - D5 - - - Bb4 - - - D5 - F5 -
            E5 - - - - - - - C5 - - - G4 - - -
            """,
        Bass = "1--. ..1. 5--. 8.5.",
        Keys = "1.3. 2.4. 3.2. 4.3.",
        Kick = "x... .... x.x. ....",
        Snare = ".... o... .... o...",
        Hat = "..x. ..x. ..x. ..x.",
        SnareFill = ".... o... .... o.oo",
        Lead = new LeadTone(0.5f, 0.6f, 2.5f, 0.005f),
        LeadLevel = 0.3f,
        KeysLevel = 0.13f,
        PadLevel = 0.045f,
        DrumLevel = 0.75f,
        HatLevel = 0.08f,
        Seed = 11,
    };

    /// <summary>Match 1: G major at 124 bpm, four on the floor with open hats on the off-beats.</summary>
    public static readonly Song Match1 = new()
    {
        Bpm = 124,
        Chords = new[] { "G", "D", "Em", "C", "G", "D", "Em", "C", "Am", "C", "D", "D" },
        Melody = """
            G5 - . G5 . D5 . B4 - - D5 - E5 - D5 -
            F#5 - . F#5 . D5 . A4 - - D5 - E5 - F#5 -
            G5 - . G5 . E5 . B4 - - E5 - F#5 - G5 -
            E5 - - - D5 - C5 - D5 - - - . . . .
            G5 - . G5 . D5 . B4 - - D5 - E5 - D5 -
            F#5 - . F#5 . D5 . A4 - - D5 - E5 - F#5 -
            G5 - . G5 . B5 . G5 - - E5 - F#5 - G5 -
            A5 - - - G5 - - - E5 - - - D5 - - -
            C5 - E5 - A5 - - - G5 - E5 - C5 - E5 -
            G5 - - - E5 - C5 - E5 - G5 - C6 - - -
            B5 - - - A5 - - - F#5 - - - A5 - - -
            D5 - - - F#5 - - - A5 - - - - - . .
            """,
        Bass = "1.8. 1.8. 1.8. 5.8.",
        Keys = "..x. ..x. ..x. ..x.",
        Kick = "x... x... x... x...",
        Snare = ".... x... .... x...",
        Hat = "x.O. x.O. x.O. x.O.",
        SnareFill = ".... x... x.x. xxxx",
        Lead = new LeadTone(0.5f, 0.35f, 3f, 0.004f),
        KeysLevel = 0.1f,
        PadLevel = 0.03f,
        Seed = 21,
    };

    /// <summary>Match 2: A minor at 128 bpm, a broken beat, busy sixteenth hats and a pulse lead.</summary>
    public static readonly Song Match2 = new()
    {
        Bpm = 128,
        Chords = new[] { "Am", "F", "C", "G", "Am", "F", "C", "G", "Dm", "F", "G", "E" },
        Melody = """
            E5 - . E5 . C5 . E5 - . A5 - G5 - E5 -
            F5 - . F5 . C5 . F5 - . A5 - G5 - F5 -
            E5 - . E5 . C5 . G5 - - - - E5 - D5 -
            D5 - - - B4 - - - G4 - A4 - B4 - D5 -
            E5 - . E5 . C5 . E5 - . A5 - G5 - E5 -
            F5 - . F5 . C5 . F5 - . A5 - G5 - F5 -
            G5 - . G5 . E5 . C6 - - - - B5 - G5 -
            A5 - - - G5 - - - D5 - - - - - . .
            F5 - - - E5 - D5 - A4 - - - D5 - F5 -
            A5 - - - G5 - F5 - C5 - - - F5 - A5 -
            B5 - - - A5 - G5 - D5 - - - G5 - B5 -
            G#5 - - - - - - - E5 - - - B4 - - -
            """,
        Bass = "1--. 1..5 --1. 8.5.",
        Keys = "1232 1232 1232 1232",
        Kick = "x... ..x. ..x. .x..",
        Snare = ".... x... .... x...",
        Hat = "xoxo xoxo xoxo xoxO",
        KickFill = "x... ..x. x.x. ....",
        SnareFill = ".... x... .... x.xx",
        Lead = new LeadTone(0.3f, 0.3f, 2.6f, 0.003f),
        LeadLevel = 0.28f,
        KeysLevel = 0.07f,
        PadLevel = 0.05f,
        HatLevel = 0.09f,
        ChordCentre = 62,
        Seed = 31,
    };

    /// <summary>Match 3: D major at 120 bpm, funky: syncopated kick, ghost snares, seventh chords.</summary>
    public static readonly Song Match3 = new()
    {
        Bpm = 120,
        Chords = new[] { "Dmaj7", "Em7", "F#m7", "G", "Dmaj7", "Em7", "F#m7", "G", "Bm", "G", "Em7", "A" },
        Melody = """
            A4 . D5 . F#5 - E5 . D5 . A4 . C#5 - D5 .
            B4 . E5 . G5 - F#5 . E5 . B4 . D5 - E5 .
            C#5 . F#5 . A5 - G5 . F#5 . E5 . C#5 - E5 .
            D5 - - - B4 - - - G5 - - - F#5 - E5 -
            A4 . D5 . F#5 - E5 . D5 . A4 . C#5 - D5 .
            B4 . E5 . G5 - F#5 . E5 . B4 . D5 - E5 .
            C#5 . F#5 . A5 - G5 . F#5 . E5 . C#5 - E5 .
            B5 - - - A5 - G5 - F#5 - - - E5 - - -
            F#5 - - - D5 - B4 - D5 - F#5 - B5 - - -
            A5 - G5 - D5 - - - B4 - D5 - G5 - - -
            G5 - F#5 - E5 - - - B4 - E5 - G5 - - -
            A5 - - - - - - - E5 - C#5 - A4 - - -
            """,
        Bass = "1..8 ..1. 5.7. 8.5.",
        Keys = "x..x ..x. ..x. .x..",
        Kick = "x..x .... ..x. .x..",
        Snare = ".... x..o .o.. x..o",
        Hat = "x.x. x.x. x.x. x.xO",
        SnareFill = ".... x..o .o.. xoxx",
        Lead = new LeadTone(0.25f, 0.45f, 2.8f, 0.004f),
        LeadLevel = 0.27f,
        KeysLevel = 0.11f,
        PadLevel = 0.035f,
        HatLevel = 0.1f,
        Seed = 41,
    };

    /// <summary>Match 4: B-flat major at 126 bpm, four on the floor with claps, a bright and bouncy lead.</summary>
    public static readonly Song Match4 = new()
    {
        Bpm = 126,
        Chords = new[] { "Eb", "F", "Dm", "Gm", "Eb", "F", "Dm", "Gm", "Cm", "Dm", "Eb", "F" },
        Melody = """
            G5 - G5 - Bb5 - G5 - F5 - Eb5 - F5 - G5 -
            A5 - A5 - C6 - A5 - G5 - F5 - G5 - A5 -
            F5 - - - D5 - - - A5 - - - F5 - - -
            G5 - - - - - Bb5 - A5 - G5 - D5 - - -
            G5 - G5 - Bb5 - G5 - F5 - Eb5 - F5 - G5 -
            A5 - A5 - C6 - A5 - G5 - F5 - G5 - A5 -
            F5 - A5 - D6 - - - C6 - A5 - F5 - - -
            G5 - - - - - - - D5 - - - G5 - A5 -
            Eb5 - G5 - C6 - - - Bb5 - G5 - Eb5 - - -
            F5 - A5 - D6 - - - C6 - A5 - F5 - - -
            G5 - Bb5 - Eb6 - - - D6 - Bb5 - G5 - - -
            A5 - - - C6 - - - F5 - - - A5 - - -
            """,
        Bass = "1.15 .1.8 1.15 .8.5",
        Keys = "1234 3432 1234 3432",
        Kick = "x... x... x... x...",
        Snare = ".... x... .... x...",
        Hat = "ooxo ooxo ooxo ooxO",
        SnareFill = ".... x... x..x x.xx",
        Clap = true,
        Transpose = -12,
        Lead = new LeadTone(0.5f, 0.5f, 2.4f, 0.004f),
        LeadLevel = 0.25f,
        KeysLevel = 0.06f,
        PadLevel = 0.04f,
        HatLevel = 0.1f,
        ChordCentre = 60,
        Seed = 51,
    };
}
