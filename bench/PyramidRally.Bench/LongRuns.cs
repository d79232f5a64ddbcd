using System.Diagnostics;
using PyramidRally.Engine.Storage;
using PyramidRally.Game;

namespace PyramidRally.Bench;

/// <summary>Whole bot matches one after another, headless, as `--headless --bot --matches N` plays them.</summary>
internal static class LongRuns
{
    /// <summary>Matches played before the heap is first sampled: what is made once has been made by then.</summary>
    public const int HeapWarmup = 5;

    private static GameSession NewSession(int seed, int matches) =>
        new(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches }, null, null, new MemoryKeyValueStore());

    /// <summary>Game time against wall-clock time (and processor time) over whole matches, hub and all.</summary>
    public static int RealTime(BenchOptions options)
    {
        Console.WriteLine($"{options.Matches} headless bot matches, seed {options.Seed}, as the headless game plays them (bones not posed), from the hub to the last summary line");
        // One match first, not counted: the code's first runs compile it.
        using (var warm = NewSession(options.Seed, 1))
            while (!warm.Finished) warm.Tick(BenchArena.FrameTime);
        GC.Collect();
        using var session = NewSession(options.Seed, options.Matches);
        session.SummaryLine += l => Console.WriteLine("  " + l);
        var frames = 0L;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var thread0 = ThreadClock.Seconds();
        var t0 = Stopwatch.GetTimestamp();
        while (!session.Finished)
        {
            session.Tick(BenchArena.FrameTime);
            frames++;
        }
        var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var thread = ThreadClock.Seconds() - thread0;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        var game = frames * (double)BenchArena.FrameTime;
        Console.WriteLine($"{frames} steps, {game:0.0} s of game time in {wall:0.00} s ({cpu:0.00} s of processor time, {thread:0.00} s of it the game's thread)");
        // The game's own thread leaves out the moments other processes had the processor, and the runtime's and the
        // ad network's threads: on a loaded machine it is the steadier figure.
        var byThread = ThreadClock.Available ? $"; {game / Math.Max(1e-9, thread):0} by the game thread's processor time" : "";
        Console.WriteLine($"headless bot matches: {game / wall:0} times real time ({game / Math.Max(1e-9, cpu):0} by processor time{byThread})");
        return 0;
    }

    /// <summary>The managed heap after each of many bot matches, back on the hub with everything collected.</summary>
    public static int Heap(BenchOptions options)
    {
        var n = options.Matches;
        var window = Math.Max(1, n / 10);
        Console.WriteLine($"{n} headless bot matches (after {HeapWarmup} not counted), seed {options.Seed}: the heap after a full collection at each return to the hub");
        using var session = NewSession(options.Seed, n + HeapWarmup);
        var autopilot = session.Autopilot ?? throw new InvalidOperationException("no autopilot");
        var heap = new List<long>();
        var seen = 0;
        while (!session.Finished)
        {
            session.Tick(BenchArena.FrameTime);
            if (autopilot.MatchesPlayed == seen) continue;
            seen = autopilot.MatchesPlayed;
            if (seen <= HeapWarmup) continue;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            heap.Add(GC.GetTotalMemory(forceFullCollection: true));
            var k = heap.Count;
            if (k == 1 || k % 100 == 0)
                Console.WriteLine($"  match {k}: heap {heap[^1] / 1048576.0:0.00} MB, {session.Engine.Log.Lines.Count} log lines kept in memory");
        }
        if (heap.Count < 2 * window)
        {
            Console.Error.WriteLine($"heap: only {heap.Count} matches sampled");
            return 1;
        }
        var first = heap.Take(window).Average();
        var last = heap.TakeLast(window).Average();
        Console.WriteLine($"heap {first / 1048576:0.00} MB over the first {window} matches, {last / 1048576:0.00} MB over the last {window}, {(last - first) / Math.Max(1, heap.Count - window) / 1024:0.0} KB a match");
        Console.WriteLine($"managed heap, last {window} / first {window} of {heap.Count} matches: {last / first:0.000}");
        return 0;
    }
}
