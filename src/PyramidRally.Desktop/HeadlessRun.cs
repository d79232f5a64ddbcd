/*
 * Plays a game session without a window: one loop ticks the session by the same fixed step until
 * it reports that it is finished, and the session's exit code is returned.
 */
using PyramidRally.Desktop.Platform;
using PyramidRally.Desktop.Startup;
using PyramidRally.Engine;
using PyramidRally.Game;

namespace PyramidRally.Desktop;

/// <summary>No window and no raylib call: the simulation runs its fixed steps as fast as it can.</summary>
internal static class HeadlessRun
{
    public static int Run(GameOptions options, CrashGuard? crash = null)
    {
        var host = new HeadlessHost();
        using var signals = new QuitSignals(host);
        using var session = new GameSession(options, audio: null, host: host);
        // The crash guard gets the log before the first tick, so a crash inside the loop finds it
        // set.
        if (crash is not null) crash.Log = session.Engine.Log;
        session.SummaryLine += Console.WriteLine;
        if (options.Matches == 0 && options.Replay is null) Console.Error.WriteLine("headless: no --matches given, running until interrupted");
        while (!session.Finished)
        {
            // Game time is compared, not wall time, so the machine's speed does not move the
            // planted crash.
            if (options.PlantCrashAt is { } at && session.Engine.Clock.Time >= at)
                throw new PlantedCrashException($"planted by --plant-crash at {at:0.##} s of game time");
            session.Tick(FixedStep.Seconds);
        }
        return session.ExitCode;
    }
}
