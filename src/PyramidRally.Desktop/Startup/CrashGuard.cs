using System.Globalization;
using System.Text;
using PyramidRally.Engine;
using PyramidRally.Game;
using PyramidRally.Game.Content;

namespace PyramidRally.Desktop.Startup;

/// <summary>
/// The program's one handler for unexpected exceptions, on the game's thread and on any other. It writes
/// crash-DATE-TIME.txt into the data folder (the version, the system, the exception with its stack and the last log
/// lines), tells the player where it is, and ends the program at once with <see cref="ExitCodes.Crash"/>: no clean-up
/// runs after the fault, so the store stays as it was last written. A build file that went missing while the game
/// ran is said as such, with <see cref="ExitCodes.DamagedBuild"/>, and no report.
/// </summary>
internal sealed class CrashGuard
{
    /// <summary>How many of the last log lines a report holds.</summary>
    public const int LogLines = 60;

    private readonly Func<DateTime> m_now;
    private readonly Action<int> m_exit;
    private readonly IReadOnlyList<string> m_args;
    private int m_handling;

    /// <param name="exit">Ends the process (the program passes Environment.Exit; it must not return there).</param>
    public CrashGuard(IReadOnlyList<string> args, Func<DateTime> now, Action<int> exit)
    {
        m_args = args;
        m_now = now;
        m_exit = exit;
    }

    /// <summary>The data folder once it is known; before that the report goes to the default one, or the temporary folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The running game's log (the report copies its last lines; the report's own line is added to it).</summary>
    public Log? Log { get; set; }

    /// <summary>The options of the run, once read (for the box: an unattended run shows none).</summary>
    public GameOptions? Options { get; set; }

    /// <summary>The report written by the last fault (for tests; the process normally ends right after).</summary>
    public string? LastReport { get; private set; }

    /// <summary>Also takes faults of other threads (the services' own).</summary>
    public void WatchAllThreads() =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception x) Stop(x);
        };

    /// <summary>Runs the program; a fault is handled where it is thrown, before anything unwinds.</summary>
    public int Run(Func<int> program)
    {
        try
        {
            return program();
        }
        catch (Exception e) when (Stop(e))
        {
            // Reached only when the exit action returned (tests); the program has ended before this in a real run.
            return e is PlantedCrashException || BuildFiles.FromException(e, BuildFiles.ProgramFolder) is null ? ExitCodes.Crash : ExitCodes.DamagedBuild;
        }
    }

    /// <summary>Reports the fault and ends the program with its code. Returns true for the filter when the exit returned.</summary>
    public bool Stop(Exception e)
    {
        // A fault while reporting one (or on two threads at once) ends the program without a second report.
        if (Interlocked.Exchange(ref m_handling, 1) == 1)
        {
            m_exit(ExitCodes.Crash);
            return true;
        }
        if (e is not PlantedCrashException && BuildFiles.FromException(e, BuildFiles.ProgramFolder) is { } missing)
        {
            PlayerNotice.Tell(PlayerNotice.Stopped, missing.Message, Options, Log);
            m_exit(missing.ExitCode);
            return true;
        }
        var path = Write(e);
        var message = path is null
            ? $"stopped on an unexpected error ({e.GetType().Name}: {e.Message}); no report could be written; the progress saved before it is kept"
            : $"stopped on an unexpected error ({e.GetType().Name}: {e.Message}); a report is in {path}; the progress saved before it is kept";
        var (heading, box) = BoxText(path, message);
        PlayerNotice.Tell(heading, message, Options, Log, box);
        m_exit(ExitCodes.Crash);
        return true;
    }

    /// <summary>
    /// The box in the player's language once a game is running (the terminal line and the log stay English);
    /// before that, or if the language cannot be read in the middle of the fault, the English line.
    /// </summary>
    internal (string Heading, string Text) BoxText(string? report, string message)
    {
        if (Log is not null && report is not null)
        {
            try
            {
                return (GameTexts.Get(TextId.CrashHeading), GameTexts.Format(TextId.CrashReportAt, report));
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or NullReferenceException or FormatException)
            {
            }
        }
        return (PlayerNotice.Stopped, PlayerNotice.Sentence(message));
    }

    public static string FileName(DateTime at) => $"crash-{at.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture)}.txt";

    /// <summary>Writes the report (owner-only where the system has modes) and returns its path, or null when no folder takes it.</summary>
    public string? Write(Exception e)
    {
        var at = m_now();
        var text = Report(e, at);
        foreach (var folder in Folders())
        {
            try
            {
                PyramidRally.Engine.Storage.DataFolder.EnsureExists(folder);
                var path = FreePath(folder, FileName(at));
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var stream = new FileStream(path, options))
                {
                    stream.Write(new UTF8Encoding(false).GetBytes(text));
                    stream.Flush(flushToDisk: true);
                }
                LastReport = path;
                return path;
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The next folder, then none.
            }
        }
        return null;
    }

    internal string Report(Exception e, DateTime at)
    {
        var b = new StringBuilder();
        b.Append(GameVersion.Line).Append(" stopped on an unexpected error at ").Append(at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("System: ").Append(GameVersion.System).Append('\n');
        b.Append("Command line: ").Append(m_args.Count == 0 ? "(none)" : string.Join(' ', m_args)).Append('\n');
        b.Append("Data folder: ").Append(DataFolder ?? "not chosen yet").Append('\n');
        b.Append('\n').Append("Exception:\n").Append(e.ToString().ReplaceLineEndings("\n")).Append('\n');
        var lines = Log?.Lines ?? [];
        b.Append('\n').Append("Last log lines (").Append(Math.Min(LogLines, lines.Count)).Append(" of ").Append(lines.Count).Append("):\n");
        foreach (var line in lines.Skip(Math.Max(0, lines.Count - LogLines)))
            b.Append(line.Level == LogLevel.Error ? "ERROR " : "INFO ").Append(line.Text.ReplaceLineEndings("\n    ")).Append('\n');
        return b.ToString();
    }

    private IEnumerable<string> Folders()
    {
        if (DataFolder is { } known) yield return known;
        string? standard = null;
        try
        {
            standard = PyramidRally.Engine.Storage.DataFolder.Locate(GameFiles.FolderName, null);
        }
        catch (Exception x) when (x is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
        }
        if (standard is not null && standard != DataFolder) yield return standard;
        yield return Path.GetTempPath();
    }

    private static string FreePath(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(name)}-{i}.txt");
        return path;
    }
}

/// <summary>The fault --plant-crash throws, to see the crash report work on a machine.</summary>
internal sealed class PlantedCrashException(string message) : Exception(message);
