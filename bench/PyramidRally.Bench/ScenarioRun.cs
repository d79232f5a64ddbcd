namespace PyramidRally.Bench;

/// <summary>One measured run of a scenario: a fresh session arranged, warmed up, then timed frame by frame.</summary>
internal sealed class ScenarioRun
{
    public const int BreakdownFrames = 300;

    private ScenarioRun(Scenario scenario) => Scenario = scenario;

    public Scenario Scenario { get; }
    public FrameStats Stats { get; } = new();
    public int DancersAtStart { get; private set; }
    public double DancersMean { get; private set; }
    public Breakdown? Breakdown { get; private set; }

    /// <summary>
    /// Steps of the 1,000-dancer arena each taken right after other work streamed <see cref="OtherTrafficMb"/> of memory
    /// through the caches, as a step in the window comes after its drawing: what the step costs once its world's
    /// objects are no longer in the caches, with no window and no drawing (none for other scenarios).
    /// </summary>
    public FrameStats? AfterOtherTraffic { get; private set; }

    public const int OtherTrafficMb = 32;
    private const int OtherTrafficFrames = 300;
    private static readonly Lazy<long[]> s_otherTraffic = new(() => new long[OtherTrafficMb * 1024 * 1024 / sizeof(long)]);

    public static ScenarioRun Measure(Scenario s, BenchOptions options, bool breakdown, AllocationSampler? sampler)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var run = new ScenarioRun(s);
        using var arena = BenchArena.StartMatch(options.Seed);
        arena.Fill(s.PerGroup);
        if (s.SeparateGroups) arena.SeparateGroups();
        arena.Run(options.Warmup);

        run.DancersAtStart = arena.DancerCount;
        long dancerSum = 0;
        run.Stats.Begin();
        sampler?.Start();
        for (var i = 0; i < options.Frames; i++)
        {
            arena.Steer();
            run.Stats.Measure(arena.Tick);
            dancerSum += arena.DancerCount;
        }
        sampler?.Stop();
        run.Stats.End();
        run.DancersMean = (double)dancerSum / options.Frames;

        if (s.Name == "1000")
        {
            run.AfterOtherTraffic = new FrameStats();
            run.AfterOtherTraffic.Begin();
            for (var i = 0; i < OtherTrafficFrames; i++)
            {
                arena.Steer();
                StreamOtherTraffic(i);
                run.AfterOtherTraffic.Measure(arena.Tick);
            }
            run.AfterOtherTraffic.End();
        }

        if (breakdown)
        {
            run.Breakdown = new Breakdown();
            for (var i = 0; i < BreakdownFrames; i++)
            {
                run.Breakdown.Sample(arena);
                arena.Steer();
                arena.Tick();
            }
        }
        return run;
    }

    /// <summary>Writes one word in every cache line of a buffer larger than the processor's caches.</summary>
    private static void StreamOtherTraffic(int round)
    {
        var words = s_otherTraffic.Value;
        for (var i = 0; i < words.Length; i += 8) words[i] += round;
    }

    /// <summary>Runs the hot paths until the runtime has compiled them to their final tier.</summary>
    public static void Warm(int seed)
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
}
