/*
 * Checks what is left on disk, and which exit code is given, when an exception reaches
 * CrashGuard.Run. Most tests run the guard in-process, with a fixed clock and an exit callback
 * that takes the code in place of ending the process; the last runs the whole program through
 * ProgramRun and reads its output. The test's temporary folder serves as data folder for both
 * store and guard, so progress and reports can be compared side by side. The constructor makes
 * that folder and Dispose removes it with whatever the run left there.
 */
using PyramidRally.Engine.Storage;
using PyramidRally.Desktop.Startup;
using PyramidRally.Engine;
using PyramidRally.Game;

namespace PyramidRally.Desktop.Tests;

/// <summary>The one handler for unexpected exceptions: a report in the data folder, the store as last written, its own exit code.</summary>
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// Fixed so that file names and the report's heading can be compared exactly: 13:05:09 becomes
    /// 130509 in the name. Names go down to the second, so two faults under this clock want the
    /// same one.
    /// </summary>
    private static readonly DateTime s_at = new(2026, 12, 25, 13, 5, 9);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives every case a
    /// folder of its own and no report is counted twice.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "pyramid-rally-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(m_dir);

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    private string StorePath => Path.Combine(m_dir, FileKeyValueStore.FileName);

    /// <summary>Something that saves on the way out, as a game's shutdown would, in the middle of a fault.</summary>
    private sealed class SavesWhenDisposed(IKeyValueStore store) : IDisposable
    {
        /// <summary>
        /// Writes 0 over the 120 saved earlier, so a save that got through before the exit would
        /// show in the byte comparison.
        /// </summary>
        public void Dispose() => store.SetInt("diamonds", 0);
    }

    [Fact]
    public void APlantedFaultLeavesAReportAndTheStoreAsItWasLastWritten()
    {
        var log = new Log();
        var store = new FileKeyValueStore(m_dir, log);
        store.SetInt("diamonds", 120);
        // Read straight after SetInt, with no separate save: the store's file must already be on
        // disk by then.
        var written = File.ReadAllBytes(StorePath);
        // These 100 lines and the error after them make the 101 the report counts.
        for (var i = 0; i < 100; i++) log.Info($"line {i}");
        log.Error("the last line before the fault");

        int? exited = null;
        byte[]? storeAtExit = null;
        string[] reportsAtExit = [];
        var guard = new CrashGuard(["--seed", "1"], () => s_at, code =>
        {
            // What the player's disk holds when the program ends.
            exited = code;
            // Read inside the callback because here it returns, unlike a real exit, and code may
            // still run and touch the files afterwards.
            storeAtExit = File.ReadAllBytes(StorePath);
            reportsAtExit = Directory.GetFiles(m_dir, "crash-*.txt");
        })
        {
            DataFolder = m_dir,
            Log = log,
            Options = new GameOptions { Headless = true },
        };

        var code = guard.Run(() =>
        {
            // The exception leaves through this using, whose Dispose tries to save while the fault
            // is under way.
            using var shutdown = new SavesWhenDisposed(store);
            throw new InvalidOperationException("planted fault");
        });

        Assert.Equal(ExitCodes.Crash, exited);
        Assert.Equal(ExitCodes.Crash, code);
        Assert.Equal(written, storeAtExit);
        var report = Assert.Single(reportsAtExit);
        Assert.Equal(Path.Combine(m_dir, "crash-2026-12-25-130509.txt"), report);
        // On Unix only the owner may read or write the report. GetUnixFileMode is not supported on
        // Windows, hence the condition.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(report));
        var text = File.ReadAllText(report);
        Assert.StartsWith($"{GameVersion.Line} stopped on an unexpected error at 2026-12-25 13:05:09\n", text);
        Assert.Contains($"System: {GameVersion.System}\n", text);
        Assert.Contains("Command line: --seed 1\n", text);
        Assert.Contains("System.InvalidOperationException: planted fault", text);
        // A prefix is enough: the throwing lambda sits in a nested type whose name begins with
        // this class's.
        Assert.Contains($"   at {typeof(CrashReportTests).FullName}", text);
        // The last lines of the log, the newest last; older ones are left out.
        Assert.Contains($"Last log lines ({CrashGuard.LogLines} of 101):\n", text);
        Assert.EndsWith("INFO line 99\nERROR the last line before the fault\n", text);
        Assert.Contains($"INFO line {101 - CrashGuard.LogLines}\n", text);
        Assert.DoesNotContain($"INFO line {100 - CrashGuard.LogLines}\n", text);
        // The log says where the report is.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(report, StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondFaultOnTheSameSecondGetsAReportOfItsOwn()
    {
        var first = new CrashGuard([], () => s_at, _ => { }) { DataFolder = m_dir, Options = new GameOptions { Headless = true } };
        var second = new CrashGuard([], () => s_at, _ => { }) { DataFolder = m_dir, Options = new GameOptions { Headless = true } };
        first.Run(() => throw new InvalidOperationException("one"));
        second.Run(() => throw new InvalidOperationException("two"));
        // In ordinal order '-' comes before '.', so the second report's name sorts first. The
        // whole folder is listed, so any other file left there would fail this too.
        Assert.Equal(["crash-2026-12-25-130509-2.txt", "crash-2026-12-25-130509.txt"], Directory.GetFiles(m_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("two", File.ReadAllText(second.LastReport!));
    }

    [Theory]
    [InlineData("", "Pyramid Rally stopped", "Pyramid Rally stopped on an unexpected error. A report is in /data/crash-1.txt. The progress saved before it is kept.")]
    [InlineData("zh_CN", "Pyramid Rally 已停止", "Pyramid Rally 因意外错误而停止。报告在 /data/crash-1.txt。此前保存的进度都还在。")]
    public void TheBoxSpeaksThePlayersLanguageOnceAGameRuns(string language, string heading, string text)
    {
        using var session = new GameSession(new GameOptions { Headless = true, Seed = 1 }, null, new HeadlessHost { SystemLanguage = language }, new MemoryKeyValueStore());
        var guard = new CrashGuard([], () => s_at, _ => { }) { Log = session.Engine.Log };
        session.Engine.MakeCurrent();
        Assert.Equal((heading, text), guard.BoxText("/data/crash-1.txt", "stopped on an unexpected error (x)"));
        // Before a game runs, or with no report, the box has the English line.
        var early = new CrashGuard([], () => s_at, _ => { });
        // The session's engine is still current here; this guard differs from the one above only
        // in having no Log, and that is enough to get the English line, with its first letter made
        // a capital.
        Assert.Equal((PlayerNotice.Stopped, "Stopped on an unexpected error (x)."), early.BoxText("/data/crash-1.txt", "stopped on an unexpected error (x)"));
    }

    [Fact]
    public void ALibraryLostWhileRunningIsNamedWithoutAReport()
    {
        int? exited = null;
        var guard = new CrashGuard([], () => s_at, code => exited = code) { DataFolder = m_dir, Options = new GameOptions { Headless = true } };
        // The exception's type decides the outcome: this one gives DamagedBuild where others give
        // Crash, and no report is written although a data folder is set.
        var code = guard.Run(() => throw new DllNotFoundException("Unable to load shared library 'raylib' or one of its dependencies."));
        Assert.Equal(ExitCodes.DamagedBuild, exited);
        Assert.Equal(ExitCodes.DamagedBuild, code);
        Assert.Empty(Directory.GetFiles(m_dir, "crash-*"));
    }

    [Fact]
    public void TheProgramEndsWithItsCrashCodeAReportAndAnUntouchedStore()
    {
        // A first run leaves progress; the second faults at its first step.
        Assert.Equal(0, RunProgram("--headless", "--matches", "1", "--seed", "3", "--data-dir", m_dir).exit);
        var written = File.ReadAllBytes(StorePath);
        var (exit, stdout, stderr) = RunProgram("--headless", "--matches", "1", "--seed", "3", "--data-dir", m_dir, "--plant-crash", "0");

        Assert.Equal(ExitCodes.Crash, exit);
        Assert.Equal("", stdout);
        var report = Assert.Single(Directory.GetFiles(m_dir, "crash-*.txt"));
        // Exactly one line may reach stderr; a stack trace printed there would fail here, as it
        // belongs in the report.
        var line = Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.Equal($"pyramid-rally: stopped on an unexpected error (PlantedCrashException: planted by --plant-crash at 0 s of game time); a report is in {report}; the progress saved before it is kept", line);
        Assert.Contains("PlantedCrashException", File.ReadAllText(report));
        Assert.Equal(written, File.ReadAllBytes(StorePath));
        Assert.Contains(report, File.ReadAllText(Path.Combine(m_dir, GameFiles.LogName)));
    }

    private (int exit, string stdout, string stderr) RunProgram(params string[] args) => ProgramRun.Run(m_dir, args);
}
