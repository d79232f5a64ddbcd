using PyramidRally.Desktop;
using PyramidRally.Desktop.Platform;
using PyramidRally.Game;

// pyramid-rally: the game in a window, or headless with --headless.
WindowsConsole.AttachToParent();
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

if (args.Length == 2 && args[0] == "--write-icons")
{
    // Makes the icon files the builds use (kept in src/PyramidRally.Desktop/Icons).
    IconFiles.WriteAll(args[1]);
    return 0;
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

if (options.ShowVersion)
{
    Console.WriteLine(GameVersion.Line);
    return 0;
}

return options.Headless ? HeadlessRun.Run(options) : DesktopApp.Run(options);
