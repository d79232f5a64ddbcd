using PyramidRally.Desktop.Platform;
using PyramidRally.Engine;
using PyramidRally.Game;

namespace PyramidRally.Desktop;

/// <summary>No window and no raylib call: the simulation runs its fixed steps as fast as it can.</summary>
internal static class HeadlessRun
{
    public static int Run(GameOptions options)
    {
        var host = new HeadlessHost();
        using var signals = new QuitSignals(host);
        using var session = new GameSession(options, audio: null, host: host);
        session.SummaryLine += Console.WriteLine;
        if (options.Matches == 0 && options.Replay is null) Console.Error.WriteLine("headless: no --matches given, running until interrupted");
        while (!session.Finished) session.Tick(FixedStep.Seconds);
        return session.ExitCode;
    }
}
