using PyramidRally.Engine.Storage;
using PyramidRally.Game;

namespace PyramidRally.Bench;

/// <summary>
/// One whole 90-second match played by the bot, from the start of the match to game over: frame times,
/// allocations and the collections it caused.
/// </summary>
internal sealed class MatchRun
{
    public const string Name = "match";

    public FrameStats Stats { get; } = new();
    public int PeakDancers { get; private set; }
    public double GameSeconds { get; private set; }
    public string Summary { get; private set; } = "";

    public static MatchRun Play(int seed)
    {
        var run = new MatchRun();
        using var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = 1 }, null, null, new MemoryKeyValueStore());
        session.Engine.PoseBones = true;
        session.SummaryLine += line => run.Summary = line;
        var dt = BenchArena.FrameTime;
        var started = false;
        double startTime = 0;
        for (var frame = 0; frame < 60 * 200 && !session.Finished; frame++)
        {
            if (!started)
            {
                // The frame that starts the match (the free try declined, the groups made) counts as its first.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var counts = FrameStats.CollectionCounts();
                startTime = session.Engine.Clock.TimeExact;
                var (ms, bytes) = FrameStats.Time(() => session.Tick(dt));
                if (!Running()) continue;
                started = true;
                run.Stats.Begin(counts);
                run.Stats.Record(ms, bytes);
                continue;
            }
            if (!Running())
            {
                run.Stats.End();
                run.GameSeconds = session.Engine.Clock.TimeExact - startTime;
                // The driver writes its summary line on the frame after game over.
                session.Tick(dt);
                break;
            }
            run.Stats.Measure(() => session.Tick(dt));
            run.PeakDancers = Math.Max(run.PeakDancers, CountDancers(GameManager.m_inst!));
        }
        if (!started) throw new InvalidOperationException("the bot's match never started");
        return run;
    }

    private static bool Running() => GameManager.m_inst is { IsGone: false } gm && gm.m_bStart;

    private static int CountDancers(GameManager gm)
    {
        var groups = gm.m_groupManager;
        if (groups is null) return 0;
        var n = groups.m_listFreeDancer.Count + (groups.m_playerGroup?.m_listGroupDancer.Count ?? 0);
        foreach (var e in groups.m_listEnemyGroup) n += e.m_listGroupDancer.Count;
        return n;
    }
}
