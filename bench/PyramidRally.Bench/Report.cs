/*
 * Turns finished measurements into console text and measures nothing itself. Its methods keep no
 * state: each formats the results it is handed, laying out columns through Table where there are
 * several. Program prints the scenario table first, then the goal lines from the quietest runs,
 * then breakdowns and matches. Numbers are formatted in the current culture, which Program sets to
 * the invariant one before anything is printed.
 */
namespace PyramidRally.Bench;

/// <summary>The printed tables.</summary>
internal static class Report
{
    public static void Scenarios(List<(ScenarioRun quietest, double slowestMean)> rows, int repeat)
    {
        // With one repeat the last header and its cells are empty, so the column gets width zero
        // and the trimmed lines show no trace of it.
        var table = new Table("scenario", "dancers", "mean ms", "p95 ms", "max ms", "B/frame", "B median", "GC 0/1/2", repeat > 1 ? "slowest run's mean" : "");
        foreach (var (run, slowest) in rows)
        {
            var st = run.Stats;
            table.Row(run.Scenario.Name, $"{run.DancersAtStart}->{run.DancersMean:0}", $"{st.MeanMs:0.000}", $"{st.P95Ms:0.000}", $"{st.MaxMs:0.000}",
                $"{st.BytesPerFrame:0}", $"{st.MedianBytes}", $"{st.Collections(0)}/{st.Collections(1)}/{st.Collections(2)}", repeat > 1 ? $"{slowest:0.000}" : "");
        }
        table.Print();
        Console.WriteLine("dancers: in the arena when measuring began -> mean over the measured frames (groups grow by free dancers joining).");
        Console.WriteLine("B/frame: bytes allocated per frame on the game's thread, mean; B median: the median frame's (one without joins or spawns).");
        Console.WriteLine("GC: collections during the measured frames.");
        foreach (var (run, _) in rows) Console.WriteLine($"  {run.Scenario.Name,-6} {run.Scenario.Description}");
    }

    /// <summary>The goals' lines this run can print, each on its own.</summary>
    public static void Goals(List<ScenarioRun> runs)
    {
        Console.WriteLine();
        // Scenarios are found by name; one that was not run gives null, and the goal lines that
        // need it are left out.
        var thousand = runs.FirstOrDefault(r => r.Scenario.Name == "1000");
        var tenThousand = runs.FirstOrDefault(r => r.Scenario.Name == "10000");
        if (thousand is not null) Console.WriteLine($"headless tick, 1,000 dancers with posing: {thousand.Stats.MeanMs:0.000} ms (mean of the quietest run; median {thousand.Stats.MedianMs:0.000} ms{Cpu(thousand)})");
        // The pattern fails on a missing run, on no extra steps and on zero frames; the median
        // check keeps the ratio from dividing by zero. Medians of 1.2 and 0.8 ms print 1.50 times.
        if (thousand?.AfterOtherTraffic is { Frames: > 0 } cold && thousand.Stats.MedianMs > 0)
            Console.WriteLine($"headless tick, 1,000 dancers, each step after {ScenarioRun.OtherTrafficMb} MB of other memory traffic: {cold.MedianMs:0.000} ms (median of {cold.Frames}; {cold.MedianMs / thousand.Stats.MedianMs:0.00} times the run's median step)");
        // The arenas are filled towards 10 x 995 + 50 = 10,000 and 10 x 95 + 50 = 1,000 dancers,
        // so 10.00 means cost growing in step with the crowd, and more means faster growth.
        if (thousand is not null && tenThousand is not null)
            Console.WriteLine($"tick growth, 10,000 / 1,000 dancers: {tenThousand.Stats.MeanMs / thousand.Stats.MeanMs:0.00} ({tenThousand.Stats.MeanMs:0.000} / {thousand.Stats.MeanMs:0.000} ms; dancers {tenThousand.DancersMean:0} / {thousand.DancersMean:0}{CpuGrowth(thousand, tenThousand)})");
        // Covers only the scenarios of this run; MaxBy gives null for an empty list, and then no
        // line is printed.
        var worst = runs.MaxBy(r => r.Stats.BytesPerFrame);
        if (worst is not null) Console.WriteLine($"allocated per frame, every scene, headless: {worst.Stats.BytesPerFrame / 1024:0.00} KB (the most, {worst.Scenario.Name})");
    }

    /// <summary>
    /// Starts with a semicolon because it is spliced inside the caller's brackets; empty without a
    /// thread clock or when the divisor is zero.
    /// </summary>
    private static string CpuGrowth(ScenarioRun thousand, ScenarioRun tenThousand) =>
        ThreadClock.Available && thousand.Stats.CpuMsPerFrame > 0
            ? $"; by the thread's processor time {tenThousand.Stats.CpuMsPerFrame / thousand.Stats.CpuMsPerFrame:0.00}"
            : "";

    private static string Cpu(ScenarioRun run) =>
        ThreadClock.Available ? $"; the thread's processor time {run.Stats.CpuMsPerFrame:0.000} ms a frame" : "";

    public static void Breakdown(string scenario, Breakdown breakdown)
    {
        Console.WriteLine();
        Console.WriteLine($"Where the crowd rules' time goes, scenario {scenario} (timed apart from the frames, mean per frame over {breakdown.Frames} frames):");
        // The third column has no heading, so its width comes from the notes alone.
        var table = new Table("work", "us", "");
        foreach (var (what, us, note) in breakdown.Rows()) table.Row(what, $"{us:0.0}", note);
        table.Print();
    }

    public static void Matches(int seed, MatchRun[] matches)
    {
        Console.WriteLine();
        Console.WriteLine($"Whole matches played by the bot (seed {seed}), one after the other, from the start of the match to game over:");
        var table = new Table("match", "frames", "game s", "peak dancers", "mean ms", "p95 ms", "max ms", "slowest", "B/frame", "B median", "MB/match", "GC 0/1/2");
        for (var i = 0; i < matches.Length; i++)
        {
            var m = matches[i];
            var st = m.Stats;
            // Labels run first, second, then 3 for index 2. Dividing by 1048576.0 keeps the
            // fraction of a megabyte that integer division would drop.
            table.Row(i == 0 ? "first" : i == 1 ? "second" : $"{i + 1}", $"{st.Frames}", $"{m.GameSeconds:0.0}", $"{m.PeakDancers}", $"{st.MeanMs:0.000}", $"{st.P95Ms:0.000}",
                $"{st.MaxMs:0.000}", $"#{st.MaxFrame}", $"{st.BytesPerFrame:0}", $"{st.MedianBytes}", $"{st.Bytes / 1048576.0:0.0}",
                $"{st.Collections(0)}/{st.Collections(1)}/{st.Collections(2)}");
        }
        table.Print();
        Console.WriteLine("slowest: that frame's number in the match (#0 starts it, the last is game over). GC: collections over the whole match.");
        // Needs at least one match, and prints the first one's summary only.
        if (matches[0].Summary.Length > 0) Console.WriteLine(matches[0].Summary);
    }

    public static void AllocationSamples(string scenario, AllocationSampler sampler)
    {
        Console.WriteLine($"Allocation samples during the measured frames of {scenario} (about one per 100 KB), by type:");
        foreach (var (type, bytes) in sampler.Top(15)) Console.WriteLine($"  {bytes / 1024.0,10:0} KB  {type}");
    }

    /// <summary>
    /// Looks at the game's assembly, not the bench's, since that is the code being timed. No
    /// DebuggableAttribute, or one that leaves the JIT optimizer on, counts as Release.
    /// </summary>
    public static bool IsRelease()
    {
        var attr = typeof(PyramidRally.Game.GameSession).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false)
            .OfType<System.Diagnostics.DebuggableAttribute>().FirstOrDefault();
        return attr is null || !attr.IsJITOptimizerDisabled;
    }
}
