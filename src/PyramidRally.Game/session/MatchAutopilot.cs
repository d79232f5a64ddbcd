using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// Plays matches unattended, as a player would press the buttons: start, decline the free try, wait out the match
/// (steering with the bot when asked), continue. Writes one summary line per finished match.
/// </summary>
public sealed class MatchAutopilot
{
    private enum Phase { Hub, Offer, Playing, Settlement, Reloading }

    private readonly int m_matches;
    private readonly int m_seed;
    private Phase m_phase = Phase.Hub;
    private double m_phaseSince;
    private int m_lastGameCount;
    private GameManager? m_settled;
    private bool m_triedVideo;

    /// <summary>What the bot does about videos; none: it never presses a video button.</summary>
    public BotVideos? Videos { get; set; }

    public MatchAutopilot(int matches, bool bot, int seed)
    {
        m_matches = matches;
        m_seed = seed;
        Bot = bot ? new PlayerBot() : null;
        Hub = bot ? new HubBot() : null;
    }

    public int MatchesPlayed { get; private set; }
    public PlayerBot? Bot { get; }
    public HubBot? Hub { get; }
    /// <summary>Summary lines kept: the latest ones (every line is also told through <see cref="SummaryLine"/>).</summary>
    public const int LinesKept = 16;

    private readonly List<string> m_lines = new(LinesKept + 1);

    /// <summary>How many summary lines are kept (<see cref="LinesKept"/>; tests set fewer).</summary>
    internal int KeepLines { get; set; } = LinesKept;

    /// <summary>The summary lines of the latest <see cref="LinesKept"/> matches, oldest first.</summary>
    public IReadOnlyList<string> Lines => m_lines;
    public event Action<string>? SummaryLine;

    /// <summary>Looks at the scene and presses what a player would press; runs before each frame.</summary>
    public void Tick()
    {
        var engine = PyramidRally.Engine.Engine.Current;
        var now = engine.Clock.TimeExact;
        if (m_matches > 0 && MatchesPlayed >= m_matches) return;
        var gm = GameManager.m_inst.IsAlive() ? GameManager.m_inst : null;
        if (gm is null) return;
        if (Videos is not null && m_phase != Phase.Playing && BotVideos.Watching)
        {
            m_phaseSince = now;
            return;
        }
        switch (m_phase)
        {
            case Phase.Hub:
                if (BotVideos.AgreeToPrivacy()) m_phaseSince = now;
                if (now - m_phaseSince < 0.5) return;
                if (Hub is not null && Hub.Busy(gm, now)) return;
                if (Videos is { } v && v.WantsTenDancers(MatchesPlayed))
                {
                    if (!BotVideos.VideoReady && now - m_phaseSince < BotVideos.LoadPatience) return;
                    if (BotVideos.VideoReady && v.PressTenDancers()) { Enter(Phase.Offer, now); break; }
                }
                if (Press("Canvas/StartPanel/BtnStart")) Enter(Phase.Offer, now);
                break;
            case Phase.Offer:
                if (gm.m_bStart) { Enter(Phase.Playing, now); break; }
                if (now - m_phaseSince < 0.3) return;
                if (Videos is { } o && o.WantsFreeTry(MatchesPlayed) && !m_triedVideo)
                {
                    if (!BotVideos.VideoReady && now - m_phaseSince < BotVideos.LoadPatience) return;
                    if (BotVideos.VideoReady && o.PressFreeTry()) { m_triedVideo = true; m_phaseSince = now; return; }
                }
                // A video's reward that never came: go on without it.
                if (m_triedVideo && now - m_phaseSince < BotVideos.Patience) return;
                if (Press("Canvas/FreeTryPanel/Frame/BtnGiveup")) Enter(Phase.Playing, now);
                else if (now - m_phaseSince > BotVideos.Patience && Press("Canvas/StartPanel/BtnStart")) m_phaseSince = now;
                break;
            case Phase.Playing:
                if (gm.m_bStart) Bot?.Drive(gm);
                if (ReportManager.gameCount > m_lastGameCount)
                {
                    m_lastGameCount = ReportManager.gameCount;
                    Bot?.Release();
                    Summarise(gm);
                    Enter(Phase.Settlement, now);
                }
                break;
            case Phase.Settlement:
                if (now - m_phaseSince < 1.0) return;
                if (Videos is { UseVideos: true } s)
                {
                    if (s.CollectEffect())
                    {
                        m_settled = gm;
                        Enter(Phase.Reloading, now);
                        break;
                    }
                    if (!m_triedVideo && BotVideos.VideoReady && s.PressMultiply()) { m_triedVideo = true; m_phaseSince = now; return; }
                    if (now - m_phaseSince < (m_triedVideo ? BotVideos.Patience : BotVideos.LoadPatience)) return;
                }
                if (Press("Canvas/OverPanel/BtnContinue"))
                {
                    m_settled = gm;
                    Enter(Phase.Reloading, now);
                }
                break;
            case Phase.Reloading:
                // A match counts as played once the fresh hub has started.
                if (gm == m_settled || gm.m_listBornPoints.Count == 0) return;
                // The settled manager belongs to the scene that is gone: holding it would keep that whole scene.
                m_settled = null;
                MatchesPlayed++;
                Enter(Phase.Hub, now);
                break;
        }
    }

    private void Enter(Phase phase, double now)
    {
        m_triedVideo = false;
        m_phase = phase;
        m_phaseSince = now;
    }

    private static bool Press(string path)
    {
        var button = GameObject.Find(path)?.GetComponent<Button>();
        return button is not null && button.Click();
    }

    private void Summarise(GameManager gm)
    {
        var line = MatchReport.Line(gm, MatchesPlayed + 1, m_seed);
        // A run of many matches keeps a few lines, not one for every match it played.
        while (m_lines.Count >= KeepLines) m_lines.RemoveAt(0);
        m_lines.Add(line);
        SummaryLine?.Invoke(line);
    }
}
