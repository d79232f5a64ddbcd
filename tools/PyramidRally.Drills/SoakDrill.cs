using System.Globalization;
using System.Runtime.CompilerServices;
using PyramidRally.Engine;

namespace PyramidRally.Drills;

/// <summary>
/// Plays many matches in one process with the bot and watches the managed heap and the live scene objects at
/// each return to the hub: both must stay flat (a leak grows with every match).
/// </summary>
public static class SoakDrill
{
    /// <summary>Matches played before the first sample: caches and pools have filled by then.</summary>
    public const int Warmup = 5;

    /// <summary>How far the last samples may rise over the first ones before it counts as growth.</summary>
    public const double AllowedGrowth = 0.10;
    public const long AllowedHeapSlack = 2 * 1024 * 1024;

    public static DrillReport Run(int matches, int seed, TextWriter? output)
    {
        var report = new DrillReport("soak", output);
        report.Say($"{matches} matches with the bot, seed {seed}");
        using var folder = new DrillFolder("soak");
        var heap = new List<long>();
        var objects = new List<int>();
        using (var run = new GameRun(folder.Path, seed, matches: matches + Warmup, bot: true))
        {
            var autopilot = run.Session.Autopilot!;
            int seen = 0;
            long logSeen = 0;
            var fresh = new List<LogLine>();
            while (!run.Session.Finished)
            {
                run.Session.Tick(GameRun.FrameTime);
                if (autopilot.MatchesPlayed == seen) continue;
                seen = autopilot.MatchesPlayed;
                // The log keeps only its latest lines: look at each match's as it ends.
                fresh.Clear();
                logSeen = run.Engine.Log.ReadSince(logSeen, fresh);
                if (fresh.FirstOrDefault(l => l.Text.Contains("Exception", StringComparison.Ordinal)) is { Text: { } thrown })
                    report.Fail("an exception in the log: " + thrown);
                if (seen <= Warmup) continue;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                heap.Add(GC.GetTotalMemory(forceFullCollection: true));
                objects.Add(LiveObjects(run.Engine));
                report.Count("matches");
                int n = seen - Warmup;
                if (output is not null && (n == 1 || n % 20 == 0))
                    report.Say(string.Create(CultureInfo.InvariantCulture, $"match {n}: heap {heap[^1] / 1024.0 / 1024.0:F2} MB, {objects[^1]} live scene objects, {run.Engine.Log.Lines.Count} log lines kept in memory, {GC.CollectionCount(2)} full collections"));
            }
        }
        if (heap.Count < 4)
        {
            report.Fail($"only {heap.Count} matches sampled");
            report.Summarise();
            return report;
        }
        int window = Math.Max(2, heap.Count / 10);
        double firstHeap = heap.Take(window).Average(), lastHeap = heap.TakeLast(window).Average();
        double firstObjects = objects.Take(window).Average(), lastObjects = objects.TakeLast(window).Average();
        report.Say(string.Create(CultureInfo.InvariantCulture,
            $"heap {firstHeap / 1048576:F2} MB over the first {window} matches, {lastHeap / 1048576:F2} MB over the last {window} (max {heap.Max() / 1048576.0:F2}); live objects {firstObjects:F0} -> {lastObjects:F0}"));
        if (lastHeap > firstHeap * (1 + AllowedGrowth) + AllowedHeapSlack)
            report.Fail(string.Create(CultureInfo.InvariantCulture, $"the heap grew from {firstHeap / 1048576:F2} MB to {lastHeap / 1048576:F2} MB"));
        if (lastObjects > firstObjects * (1 + AllowedGrowth) + 5)
            report.Fail(string.Create(CultureInfo.InvariantCulture, $"live scene objects grew from {firstObjects:F0} to {lastObjects:F0}"));
        report.Summarise();
        return report;
    }

    /// <summary>
    /// The scene's objects, counted in a frame of its own: a debug build keeps a method's hidden temporaries (here
    /// the walk over the scene) alive until the method returns, so counted inline the walk of one match's scene
    /// stayed on the stack through the next sample's collection and that whole finished scene counted as heap.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LiveObjects(Engine.Engine engine) => engine.Scene.AllObjects().Count();
}
