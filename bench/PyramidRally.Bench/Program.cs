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

if (options.Window) return WindowBench.Run(options);
switch (options.Mode)
{
    case "realtime": return LongRuns.RealTime(options);
    case "heap": return LongRuns.Heap(options);
    case StartupRun.Name: return StartupRun.Run(options);
}

if (options.List)
{
    foreach (var s in Scenario.All) Console.WriteLine($"{s.Name,-8} {s.Description}");
    Console.WriteLine($"{MatchRun.Name,-8} whole 90-second matches played by the bot: collections per match");
    return 0;
}

Console.WriteLine($"Pyramid Rally frame cost: headless, single thread, dt 1/60 s, seed {options.Seed}; per scenario {options.Warmup} warm-up + {options.Frames} measured frames, the quietest of {options.Repeat} runs");
Console.WriteLine($".NET {Environment.Version}, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC, {Environment.ProcessorCount} processors visible, {(Report.IsRelease() ? "Release" : "Debug (numbers are not meaningful)")}");
Console.WriteLine();

ScenarioRun.Warm(options.Seed);
var arenaScenarios = options.Scenarios.Where(n => n != MatchRun.Name).Select(Scenario.Get).ToList();
if (arenaScenarios.Count > 0)
{
    var rows = new List<(ScenarioRun quietest, double slowestMean)>();
    var parts = new List<(string scenario, Breakdown breakdown)>();
    using var sampler = options.Alloc ? new AllocationSampler() : null;
    foreach (var s in arenaScenarios)
    {
        var runs = new List<ScenarioRun>();
        for (var r = 0; r < options.Repeat; r++)
        {
            var run = ScenarioRun.Measure(s, options, breakdown: options.Breakdown && s.Name is "1000" or "10000" && r == options.Repeat - 1, sampler: r == 0 ? sampler : null);
            if (run.Breakdown is not null) parts.Add((s.Name, run.Breakdown));
            runs.Add(run);
        }
        // The quietest run: the others were slowed by whatever else the machine was doing.
        rows.Add((runs.MinBy(x => x.Stats.MeanMs)!, runs.Max(x => x.Stats.MeanMs)));
        if (sampler is null) continue;
        Report.AllocationSamples(s.Name, sampler);
        sampler.Clear();
    }
    Report.Scenarios(rows, options.Repeat);
    Report.Goals(rows.Select(r => r.quietest).ToList());
    foreach (var p in parts) Report.Breakdown(p.scenario, p.breakdown);
}

if (options.Scenarios.Contains(MatchRun.Name))
{
    // The first match of a process also pays for what is made once (code first run at game over, sounds);
    // the second is what every later match costs.
    Report.Matches(options.Seed, new[] { MatchRun.Play(options.Seed), MatchRun.Play(options.Seed) });
}
return 0;
