using PyramidRally.Desktop.Platform;
using PyramidRally.Engine;
using PyramidRally.Game;

namespace PyramidRally.Desktop;

/// <summary>No window and no raylib call: the simulation runs at a fixed frame time as fast as it can.</summary>
internal static class HeadlessRun
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameOptions options)
    {
        var host = new HeadlessHost();
        using var signals = new QuitSignals(host);
        using var session = new GameSession(options, audio: null, host: host);
        session.SummaryLine += Console.WriteLine;
        if (options.Matches == 0) Console.Error.WriteLine("headless: no --matches given, running until interrupted");
        while (!session.Finished) session.Tick(FrameTime);
        return session.ExitCode;
    }
}
