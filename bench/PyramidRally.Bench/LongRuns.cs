using System.Diagnostics;
using PyramidRally.Engine.Storage;
using PyramidRally.Game;

namespace PyramidRally.Bench;

/// <summary>Whole bot matches one after another, headless, as `--headless --bot --matches N` plays them.</summary>
internal static class LongRuns
{
    /// <summary>Matches played before the heap is first sampled: what is made once has been made by then.</summary>
    public const int HeapWarmup = 5;

    /// <param name="asProgram">As the headless program plays them: without the marks that only show over a match
    /// (labels, arrows), which nothing there reads.</param>
    private static GameSession NewSession(int seed, int matches, bool asProgram = false) =>
        new(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches, LayOutMarks = !asProgram }, null, null, new MemoryKeyValueStore());

    /// <summary>Game time against wall-clock time (and processor time) over whole matches, hub and all.</summary>
    public static int RealTime(BenchOptions options)
    {
        Console.WriteLine($"{options.Matches} headless bot matches, seed {options.Seed}, as the headless game plays them (bones not posed, the marks that only show over a match not laid out), from the hub to the last summary line");
        // One match first, not counted: the code's first runs compile it.
        var warmFrames = 0L;
        var warm0 = Stopwatch.GetTimestamp();
        using (var warm = NewSession(options.Seed, 1, asProgram: true))
            for (; !warm.Finished; warmFrames++) warm.Tick(BenchArena.FrameTime);
        var warmWall = Stopwatch.GetElapsedTime(warm0).TotalSeconds;
        var warmGame = warmFrames * (double)BenchArena.FrameTime;
        Console.WriteLine($"  the match before them, not counted (the code is compiled meanwhile): {warmGame:0.0} s of game time in {warmWall:0.00} s, {warmGame / Math.Max(1e-9, warmWall):0} times real time");
        GC.Collect();
        using var session = NewSession(options.Seed, options.Matches, asProgram: true);
        var lines = new List<string>();
        session.SummaryLine += l =>
        {
            lines.Add(l);
            Console.WriteLine("  " + l);
        };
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
        return PublishedBotRuns(options, lines, game);
    }

    /// <summary>
    /// The same matches played by the published build (`--headless --bot --matches N --seed S` on a fresh data folder),
    /// timed as a player's run is: the whole process from its start to its exit, compiling and all. Its summary lines
    /// must be the ones just printed, so its game time is the one just measured.
    /// </summary>
    private static int PublishedBotRuns(BenchOptions options, List<string> lines, double game)
    {
        var program = options.Program ?? StartupRun.PublishedProgram();
        if (program is null || !File.Exists(program))
        {
            Console.WriteLine($"published build, headless bot matches: not measured (no published build at {program ?? "artifacts/"}; build/publish.sh linux-x64 makes one, or name it with --program)");
            return 0;
        }
        var walls = new List<double>();
        using (var folder = new ScratchFolder("pyramid-rally-realtime-"))
        {
            for (var i = 0; i < options.Repeat; i++)
            {
                var data = Path.Combine(folder.FullName, $"data-{i}");
                Directory.CreateDirectory(data);
                var run = StartupRun.RunProgram(program, "--headless", "--bot", "--matches", options.Matches.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--seed", options.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data);
                if (run is null) return 1;
                var printed = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (!printed.SequenceEqual(lines))
                {
                    Console.Error.WriteLine($"published build: {program} played other matches than the bench did:\n  {string.Join("\n  ", printed)}");
                    return 1;
                }
                walls.Add(run.Seconds);
            }
        }
        var median = Interleaved.Median(walls);
        Console.WriteLine($"published build, headless bot matches: {game / median:0} times real time (median of {walls.Count} runs, {game / walls.Max():0}-{game / walls.Min():0}; {program} started on a fresh data folder, the same {options.Matches} matches, {game:0.0} s of game time in {median:0.00} s from its start to its exit, compiling and all)");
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
