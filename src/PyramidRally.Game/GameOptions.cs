namespace PyramidRally.Game;

/// <summary>What the game is asked to do; the program fills it from its command line.</summary>
public sealed class GameOptions
{
    public string? DataDir { get; set; }
    public int Seed { get; set; } = Environment.TickCount & 0x7FFFFFFF;
    public bool SeedGiven { get; set; }
    public bool Headless { get; set; }
    public bool Bot { get; set; }
    public int Matches { get; set; }
    public string? Screenshot { get; set; }
    public float At { get; set; } = 2f;
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool SizeGiven { get; set; }
    /// <summary>Write the run (seed, options, the player's input per step) to this file.</summary>
    public string? Record { get; set; }
    /// <summary>Play back the run recorded in this file.</summary>
    public string? Replay { get; set; }
    /// <summary>A hub screen to open at the start (for screenshots): shop, arenas, sign-in or level.</summary>
    public string? OpenPanel { get; set; }

    /// <summary>The local ad network's mode (local, auto, none, flaky); null: the settings file's.</summary>
    public string? Ads { get; set; }

    public bool ShowVersion { get; set; }

    /// <summary>
    /// The session's constructor builds ahead what the first frame and the first match would build (the dancers the
    /// matches grow by, the arena's walkable grid), before the first frame (headless runs do); off, the caller may
    /// build them itself before its first frame (<see cref="GameSession.BuildAhead"/>: the window does, while the
    /// window opens), else the frames build them when they need them (tests of single rules that want an empty reserve).
    /// </summary>
    public bool BuildAheadWhileLoading { get; set; } = true;

    /// <summary>
    /// Lay out the marks that only show over a match and its settlement (<see cref="MarksLayout"/>) at every step. A run that draws
    /// nothing and checks nothing of them (the headless program) turns it off: nothing there reads them.
    /// </summary>
    public bool LayOutMarks { get; set; } = true;

    /// <summary>Echo the whole log on the terminal, routine lines included (normally the terminal shows only errors).</summary>
    public bool Verbose { get; set; }

    /// <summary>Game time at which the program throws an unexpected exception on purpose (to check the crash report).</summary>
    public float? PlantCrashAt { get; set; }
}
