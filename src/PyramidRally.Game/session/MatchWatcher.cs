using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>Writes the summary line of every match that ends in a session that no autopilot plays (a player's own).</summary>
internal sealed class MatchWatcher(int seed, Action<string> write)
{
    private int m_seen;

    public void AfterStep()
    {
        if (ReportManager.gameCount <= m_seen) return;
        m_seen = ReportManager.gameCount;
        var gm = GameManager.m_inst;
        if (gm.IsAlive()) write(MatchReport.Line(gm, m_seen, seed));
    }
}
