using PyramidRally.Desktop;
using PyramidRally.Desktop.Platform;
using PyramidRally.Desktop.Startup;
using PyramidRally.Engine;
using PyramidRally.Game;

// pyramid-rally: the game in a window, or headless with --headless.

// The copies the window check starts (see WindowProbe): they only open a hidden window or ask the driver.
if (args is [WindowProbe.WindowArg]) return WindowProbeChild.OpenWindow(Console.Out);
if (args is [WindowProbe.VersionArg]) return WindowProbeChild.OfferedVersion(Console.Out);

// How the start spends its time, for the log once the first frame is up.
var times = StartTimes.ForThisProcess();
var began = StartTimes.Now;
// The window check (a copy of the program opening a hidden window) is the longest step before the window: it begins
// at once when the command line may open one, and runs while the options are read and the data folder is taken.
var earlyProbe = WindowProbe.MayBeNeeded(args) ? WindowProbe.Start() : null;
WindowsConsole.AttachToParent();
// The crash report's name and lines stamp the real time; the world never sees this clock.
#pragma warning disable RS0030
var crash = new CrashGuard(args, () => DateTime.Now, Environment.Exit);
#pragma warning restore RS0030
crash.WatchAllThreads();
return crash.Run(() =>
{
    var handedOver = false;
    try
    {
        return Start(args, crash, times, began, earlyProbe, out handedOver);
    }
    finally
    {
        if (!handedOver) earlyProbe?.Abandon();
    }
});

static int Start(string[] args, CrashGuard crash, StartTimes times, long began, WindowProbe? probe, out bool handedOver)
{
    handedOver = false;
    var parsed = GameCommandLine.Parse(args, Console.Out, Console.Error);
    if (parsed.CheckPng is { } png)
    {
        // Used by the smoke test: prints "WIDTH HEIGHT COLOURS" of a PNG.
        try
        {
            var (w, h, colours) = Screenshots.Inspect(png);
            Console.WriteLine($"{w} {h} {colours}");
            return 0;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
    if (parsed.WriteIcons is { } iconFolder)
    {
        // Makes the icon files the builds use (kept in src/PyramidRally.Desktop/Icons).
        IconFiles.WriteAll(iconFolder);
        return 0;
    }
    if (parsed.MathsTable)
    {
        // Used by CI: the same lines on every system, or the match would differ between them.
        foreach (var line in SimMathTable.Lines()) Console.WriteLine(line);
        return 0;
    }
    if (parsed.DetailSteps is { } steps)
    {
        // Used by a test and for the pictures in docs/: the look of a dancer on both sides of each detail switch.
        return PyramidRally.Desktop.Rendering.DetailSteps.Run(steps, Console.Out);
    }
    if (parsed.Options is not { } options) return parsed.ExitCode;
    crash.Options = options;

    if (options.Replay is not null)
    {
        // Checked before any window opens: a replay of another build says so and stops.
        try
        {
            ReplayFiles.Load(options.Replay);
        }
        catch (Exception e) when (e is ReplayException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"pyramid-rally: cannot play {options.Replay}: {e.Message}");
            return 1;
        }
    }

    if (options.ShowVersion)
    {
        Console.WriteLine(GameVersion.Line);
        return 0;
    }

    // A recording that cannot be written is a usage error before anything starts, not a failure half-way.
    if (options.Record is not null && ReplayFiles.CannotRecordTo(options.Record) is { } cannot)
    {
        Console.Error.WriteLine($"pyramid-rally: --record {options.Record}: cannot write there ({cannot})");
        return GameCommandLine.UsageError;
    }

    // One game per data folder, and none on a folder it cannot keep progress in.
    using var dataFolder = DataFolderGuard.ForProgram(options);
    if (dataFolder is null) return DataFolderGuard.RefusedExitCode;
    crash.DataFolder = dataFolder.Folder;

    if (options.Headless) return HeadlessRun.Run(options, crash);

    // Before any window: a display, the build's own files, then (in a copy of the program, while the game makes
    // itself ready) an OpenGL 3.3 window.
    var failure = DisplayCheck.Check(Environment.GetEnvironmentVariable, DisplayCheck.UsesX11OrWayland)
        ?? BuildFiles.Check(BuildFiles.ProgramFolder, BuildFiles.RaylibLoads);
    if (failure is not null)
    {
        using var log = StartLog.Open(dataFolder.Folder);
        PlayerNotice.Tell(PlayerNotice.CannotStart, failure.Message, options, log.Log);
        // Where the system has no box of its own, a small window says it, if one can open (the fonts are gone but
        // raylib and the driver are there).
        if (PlayerNotice.PanelDue(PlayerNotice.ThisSystem, options) && DataFolderGuard.WindowCanOpen()) MessagePanel.Show(failure.Message, options.Screenshot);
        return failure.ExitCode;
    }
    times.Took("options and checks", began);
    handedOver = true;
    return DesktopApp.Run(options, probe ?? WindowProbe.Start(), crash, times);
}
