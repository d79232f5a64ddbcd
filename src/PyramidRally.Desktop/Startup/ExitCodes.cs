namespace PyramidRally.Desktop.Startup;

/// <summary>The program's exit codes, each failure a code of its own (the README lists them).</summary>
public static class ExitCodes
{
    /// <summary>Played and closed normally.</summary>
    public const int Ok = 0;

    /// <summary>Some change never reached the disk, a replay was refused or a screenshot could not be written.</summary>
    public const int Failed = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = GameCommandLine.UsageError;

    /// <summary>The data folder cannot be used or another game holds it.</summary>
    public const int DataFolder = Platform.DataFolderGuard.RefusedExitCode;

    /// <summary>No display to open a window on.</summary>
    public const int NoDisplay = 4;

    /// <summary>The graphics driver gives no OpenGL 3.3 window.</summary>
    public const int NoOpenGl = 5;

    /// <summary>A file of the build (the fonts, the raylib library) is missing or damaged.</summary>
    public const int DamagedBuild = 6;

    /// <summary>An unexpected error stopped the game; a crash report was written.</summary>
    public const int Crash = 7;
}

/// <summary>Why the game cannot start: one line for the player naming what is missing and what to do, and the exit code.</summary>
public sealed record StartFailure(string Message, int ExitCode);
