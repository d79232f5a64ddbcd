using PyramidRally.Desktop;
using PyramidRally.Desktop.Platform;
using PyramidRally.Game;

// pyramid-rally: the game in a window, or headless with --headless.
if (args.Length == 2 && args[0] == "--check-png")
{
    // Used by the smoke test: prints "WIDTH HEIGHT COLOURS" of a PNG.
    try
    {
        var (w, h, colours) = Screenshots.Inspect(args[1]);
        Console.WriteLine($"{w} {h} {colours}");
        return 0;
    }
    catch (IOException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}

GameOptions options;
try
{
    options = GameOptions.Parse(args);
}
catch (ArgumentException e)
{
    if (e.Message == GameOptions.Usage)
    {
        Console.WriteLine(e.Message);
        return 0;
    }
    Console.Error.WriteLine("pyramid-rally: " + e.Message);
    return 2;
}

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
if (options.Record is not null && options.Replay is not null)
{
    Console.Error.WriteLine("pyramid-rally: --record and --replay do not go together");
    return 2;
}

return options.Headless ? HeadlessRun.Run(options) : DesktopApp.Run(options);
