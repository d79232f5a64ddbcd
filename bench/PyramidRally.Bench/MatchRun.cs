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
        session.SummaryLine += line => run.Summary = line;
        var started = false;
        var dt = BenchArena.FrameTime;
        double startTime = 0;
        for (var frame = 0; frame < 60 * 200 && !session.Finished; frame++)
        {
            var gm = GameManager.m_inst;
            var running = gm is not null && !gm.IsGone && gm.m_bStart;
            if (!started && running)
            {
                started = true;
                startTime = session.Engine.Clock.TimeExact;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                run.Stats.Begin();
            }
            else if (started && !running)
            {
                run.Stats.End();
                run.GameSeconds = session.Engine.Clock.TimeExact - startTime;
                // The driver writes its summary line on the frame after game over.
                session.Tick(dt);
                break;
            }
            if (started)
            {
                run.Stats.Measure(() => session.Tick(dt));
                run.PeakDancers = Math.Max(run.PeakDancers, CountDancers(gm!));
            }
            else session.Tick(dt);
        }
        if (!started) throw new InvalidOperationException("the bot's match never started");
        return run;
    }

    private static int CountDancers(GameManager gm)
    {
        var groups = gm.m_groupManager;
        if (groups is null) return 0;
        var n = groups.m_listFreeDancer.Count + (groups.m_playerGroup?.m_listGroupDancer.Count ?? 0);
        foreach (var e in groups.m_listEnemyGroup) n += e.m_listGroupDancer.Count;
        return n;
    }
}
