using PyramidRally.Desktop;
using PyramidRally.Desktop.Platform;
using PyramidRally.Game;

// pyramid-rally: the game in a window, or headless with --headless.
WindowsConsole.AttachToParent();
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
    foreach (var line in PyramidRally.Engine.SimMathTable.Lines()) Console.WriteLine(line);
    return 0;
}
if (parsed.Options is not { } options) return parsed.ExitCode;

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

// One game per data folder, and none on a folder it cannot keep progress in.
using var dataFolder = DataFolderGuard.ForProgram(options);
if (dataFolder is null) return DataFolderGuard.RefusedExitCode;

return options.Headless ? HeadlessRun.Run(options) : DesktopApp.Run(options);
