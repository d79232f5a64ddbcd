/*
 * Calls the game's searches, ranking refresh and physics refresh directly, once per Sample, and
 * adds up their time and allocated bytes. Rows then divides the sums by the number of samples,
 * giving microseconds and bytes per frame. Sample needs an arena with a group manager, since
 * BenchArena.Groups throws without one.
 */
using System.Diagnostics;
using PyramidRally.Game;

namespace PyramidRally.Bench;

/// <summary>
/// The per-frame work of the crowd rules, timed on its own between frames: the computer groups' four
/// neighbourhood searches, every free dancer's search, one ranking refresh, and the physics shape refresh.
/// The searches only read the scene; the refresh does what a join does (ten sorts, a hundred row tweens).
/// </summary>
internal sealed class Breakdown
{
    /// <summary>
    /// Sums of raw Stopwatch ticks over all samples; Us turns them into microseconds per frame.
    /// </summary>
    private long m_strong, m_weak, m_free, m_top, m_freeDancers, m_ranking, m_sync;
    private long m_freeCount, m_groupCount;
    private long m_rankingBytes, m_searchBytes;

    public int Frames { get; private set; }

    public void Sample(BenchArena arena)
    {
        arena.Session.Engine.MakeCurrent();
        var groups = arena.Groups;
        var enemies = groups.m_listEnemyGroup;
        // Covers the groups' and the free dancers' searches together, on this thread only. The
        // counter is read outside the timed stretches, so reading it adds nothing to the times.
        var searchBytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            // Neighbouring searches share a timestamp, so five readings give four intervals
            // without a gap.
            var t0 = Stopwatch.GetTimestamp();
            e.FindStrongEnemy();
            var t1 = Stopwatch.GetTimestamp();
            e.FindWeakEnemy();
            var t2 = Stopwatch.GetTimestamp();
            e.FindFreeDancer();
            var t3 = Stopwatch.GetTimestamp();
            e.FindTopLevel();
            var t4 = Stopwatch.GetTimestamp();
            m_strong += t1 - t0;
            m_weak += t2 - t1;
            m_free += t3 - t2;
            m_top += t4 - t3;
        }
        m_groupCount += enemies.Count;

        var free = groups.m_listFreeDancer;
        // The free dancers are timed as one block, so the loop itself is part of the figure.
        var f0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < free.Count; i++) free[i].FindGroup();
        m_freeDancers += Stopwatch.GetTimestamp() - f0;
        m_freeCount += free.Count;
        m_searchBytes += GC.GetAllocatedBytesForCurrentThread() - searchBytes;

        var rankingBytes = GC.GetAllocatedBytesForCurrentThread();
        var r0 = Stopwatch.GetTimestamp();
        // Unlike the searches, this changes the scene, so it runs after they have been timed.
        arena.Game.ReflushDynamicRanking();
        m_ranking += Stopwatch.GetTimestamp() - r0;
        m_rankingBytes += GC.GetAllocatedBytesForCurrentThread() - rankingBytes;

        var s0 = Stopwatch.GetTimestamp();
        arena.Session.Engine.Physics.SyncTransforms();
        m_sync += Stopwatch.GetTimestamp() - s0;
        Frames++;
    }

    /// <summary>
    /// With 10,000,000 ticks a second, 50,000 ticks over 10 frames give 500 microseconds a frame;
    /// with no samples the result is 0.
    /// </summary>
    private double Us(long ticks) => Frames == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / Frames;

    public IEnumerable<(string what, double us, string note)> Rows()
    {
        // Group and dancer counts can change between samples, so the labels show their mean per
        // frame.
        var groups = Frames == 0 ? 0 : (double)m_groupCount / Frames;
        var free = Frames == 0 ? 0 : (double)m_freeCount / Frames;
        var search = Us(m_strong + m_weak + m_free + m_top) + Us(m_freeDancers);
        // The four indented rows below are the parts of this one, and "all searches together"
        // contains it again, so the rows must not be added up. The radii are plain label text and
        // do not follow a change in the searches.
        yield return ($"computer groups' searches, all four ({groups:0} groups)", Us(m_strong + m_weak + m_free + m_top), "");
        yield return ("  FindStrongEnemy, radius 2", Us(m_strong), "");
        yield return ("  FindWeakEnemy, radius 40", Us(m_weak), "");
        yield return ("  FindFreeDancer, radius 10", Us(m_free), "");
        yield return ("  FindTopLevel, radius 50", Us(m_top), "");
        yield return ($"free dancers' FindGroup, radius 1 ({free:0} dancers)", Us(m_freeDancers), "");
        yield return ("all searches together", search, Frames == 0 ? "" : $"{(double)m_searchBytes / Frames:0} B allocated");
        yield return ("one ranking refresh (per join)", Us(m_ranking), Frames == 0 ? "" : $"{(double)m_rankingBytes / Frames:0} B allocated");
        yield return ("physics shape refresh of every collider", Us(m_sync), "");
    }
}
