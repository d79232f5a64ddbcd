using System.Globalization;
using PyramidRally.Bench;

// Frame cost of the game's own work (no drawing), headless, on this one thread: one 1/60 s frame after another.
BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (options.List)
{
    foreach (var s in Scenario.All) Console.WriteLine($"{s.Name,-8} {s.Description}");
    Console.WriteLine($"{MatchRun.Name,-8} a whole 90-second match played by the bot: collections per match");
    return 0;
}

Console.WriteLine($"Pyramid Rally frame cost: headless, single thread, dt 1/60 s, seed {options.Seed}, {options.Warmup} warm-up + {options.Frames} measured frames per scenario");
Console.WriteLine($".NET {Environment.Version}, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC, {Environment.ProcessorCount} processors visible, {(IsRelease() ? "Release" : "Debug (numbers are not meaningful)")}");
Console.WriteLine();

var arenaScenarios = options.Scenarios.Where(n => n != MatchRun.Name).Select(Scenario.Get).ToList();
if (arenaScenarios.Count > 0)
{
    // Compile the hot paths to their final tier before anything is reported.
    Warm(options.Seed);
    var results = new List<(Scenario s, FrameStats stats, int dancersStart, double dancersMean, Breakdown? breakdown)>();
    using var sampler = options.Alloc ? new AllocationSampler() : null;
    foreach (var s in arenaScenarios)
    {
        results.Add(RunScenario(s, options, sampler));
        if (sampler is null) continue;
        Console.WriteLine($"Allocation samples during the measured frames of {s.Name} (about one per 100 KB), by type:");
        foreach (var (type, bytes) in sampler.Top(15)) Console.WriteLine($"  {bytes / 1024.0,10:0} KB  {type}");
        sampler.Clear();
    }

    var table = new Table("scenario", "dancers", "mean ms", "p95 ms", "max ms", "B/frame", "B median", "GC 0/1/2");
    foreach (var (s, stats, start, mean, _) in results)
        table.Row(s.Name, $"{start}->{mean:0}", $"{stats.MeanMs:0.000}", $"{stats.P95Ms:0.000}", $"{stats.MaxMs:0.000}", $"{stats.BytesPerFrame:0}",
            $"{stats.MedianBytes}", $"{stats.Collections(0)}/{stats.Collections(1)}/{stats.Collections(2)}");
    table.Print();
    Console.WriteLine("dancers: in the arena when measuring began -> mean over the measured frames (groups grow by free dancers joining).");
    Console.WriteLine("B/frame: bytes allocated per frame on the game's thread, mean; B median: the median frame's (frames without joins or spawns).");
    Console.WriteLine("GC: collections during the measured frames.");
    foreach (var s in arenaScenarios) Console.WriteLine($"  {s.Name,-6} {s.Description}");

    foreach (var (s, _, _, _, breakdown) in results)
    {
        if (breakdown is null) continue;
        Console.WriteLine();
        Console.WriteLine($"Where the crowd rules' time goes, scenario {s.Name} (timed apart from the frames, mean per frame over {breakdown.Frames} frames):");
        var bt = new Table("work", "us", "");
        foreach (var (what, us, note) in breakdown.Rows()) bt.Row(what, $"{us:0.0}", note);
        bt.Print();
    }
}

if (options.Scenarios.Contains(MatchRun.Name))
{
    Console.WriteLine();
    var match = MatchRun.Play(options.Seed);
    var st = match.Stats;
    Console.WriteLine($"A whole match played by the bot (seed {options.Seed}), from the start of the match to game over:");
    var mt = new Table("frames", "game s", "peak dancers", "mean ms", "p95 ms", "max ms", "B/frame", "B median", "MB/match", "GC 0/1/2 per match");
    mt.Row($"{st.Frames}", $"{match.GameSeconds:0.0}", $"{match.PeakDancers}", $"{st.MeanMs:0.000}", $"{st.P95Ms:0.000}", $"{st.MaxMs:0.000}", $"{st.BytesPerFrame:0}",
        $"{st.MedianBytes}", $"{st.Bytes / 1048576.0:0.0}", $"{st.Collections(0)}/{st.Collections(1)}/{st.Collections(2)}");
    mt.Print();
    if (match.Summary.Length > 0) Console.WriteLine(match.Summary);
}
return 0;

static (Scenario, FrameStats, int, double, Breakdown?) RunScenario(Scenario s, BenchOptions options, AllocationSampler? sampler)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    using var arena = BenchArena.StartMatch(options.Seed);
    arena.Fill(s.PerGroup);
    if (s.SeparateGroups) arena.SeparateGroups();
    arena.Run(options.Warmup);

    var stats = new FrameStats();
    var dancersStart = arena.DancerCount;
    long dancerSum = 0;
    stats.Begin();
    sampler?.Start();
    for (var i = 0; i < options.Frames; i++)
    {
        arena.Steer();
        stats.Measure(arena.Tick);
        dancerSum += arena.DancerCount;
    }
    stats.End();
    sampler?.Stop();

    Breakdown? breakdown = null;
    if (options.Breakdown && s.Name == "1000")
    {
        breakdown = new Breakdown();
        for (var i = 0; i < 300; i++)
        {
            breakdown.Sample(arena);
            arena.Steer();
            arena.Tick();
        }
    }
    return (s, stats, dancersStart, (double)dancerSum / options.Frames, breakdown);
}

static void Warm(int seed)
{
    for (var round = 0; round < 2; round++)
    {
        using var arena = BenchArena.StartMatch(seed);
        arena.Fill(95);
        arena.SeparateGroups();
        var breakdown = new Breakdown();
        for (var i = 0; i < 200; i++)
        {
            if (i % 10 == 0) breakdown.Sample(arena);
            arena.Steer();
            arena.Tick();
        }
        // Give the runtime's background compiler time to install the optimised code.
        Thread.Sleep(300);
    }
}

static bool IsRelease()
{
    var attr = typeof(PyramidRally.Game.GameSession).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false)
        .OfType<System.Diagnostics.DebuggableAttribute>().FirstOrDefault();
    return attr is null || !attr.IsJITOptimizerDisabled;
}
