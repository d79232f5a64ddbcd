using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.UI;
using PyramidRally.Game;

namespace PyramidRally.Drills;

/// <summary>
/// Random input for a while: taps on whatever the interface offers (found in the interface tree each time, so new
/// screens are covered as they come), drags, stray taps, keys and pauses, all through the engine's pointer and
/// keys. After every frame it checks the invariants: the balance is never negative, each catalogue has exactly
/// one worn item, no group holds more than 100 dancers, every screen off the match offers a button, a match ends,
/// and nothing throws or logs an exception.
/// </summary>
public sealed class MonkeyDrill : IDisposable
{
    /// <summary>Game seconds off the match with nothing to press before a screen counts as a dead end.</summary>
    public const double StuckAfter = 20;
    /// <summary>Game seconds a match may run (90 of play, the countdown and the settlement's wait).</summary>
    public const double MatchAtMost = 130;

    private readonly Random m_random;
    private readonly DrillReport m_report;
    private readonly List<(GameObject Target, Vector2 Screen)> m_touchable = new();
    private readonly HashSet<string> m_pressed = new(StringComparer.Ordinal);
    private GameRun m_run = null!;
    private long m_logSeen;
    private readonly List<LogLine> m_fresh = new();
    private double m_lastWayOut;
    private double m_matchSince = -1;
    private int m_seed;
    // Frames stepped over all runs (a quit button starts the program again, and its clock with it).
    private long m_frames;
    // The buttons on offer off the match, and which of them have been tapped without anything else appearing.
    private string m_offered = "";
    private int m_tapsOnSameOffer;
    private readonly HashSet<string> m_triedOnOffer = new(StringComparer.Ordinal);

    /// <summary>Taps off the match on an unchanged set of buttons before it counts as a dead end.</summary>
    public const int DeadEndTaps = 40;

    private MonkeyDrill(int seed, DrillReport report)
    {
        m_random = new Random(seed);
        m_seed = seed;
        m_report = report;
    }

    public static DrillReport Run(TimeSpan duration, int seed, TextWriter? output) => Run(duration, seed, output, gameSeconds: double.MaxValue);

    /// <summary>Runs for <paramref name="duration"/> of wall time or <paramref name="gameSeconds"/> of game time, whichever ends first.</summary>
    public static DrillReport Run(TimeSpan duration, int seed, TextWriter? output, double gameSeconds)
    {
        var report = new DrillReport("monkey", output);
        report.Say(string.Create(CultureInfo.InvariantCulture, $"{duration.TotalMinutes:F1} minutes of random input, seed {seed}"));
        using var folder = new DrillFolder("monkey");
        var drill = new MonkeyDrill(seed, report);
        var clock = Stopwatch.StartNew();
        double played = 0;
        var nextNote = TimeSpan.FromMinutes(5);
        drill.Start(folder.Path);
        while (clock.Elapsed < duration && played < gameSeconds)
        {
            drill.Act();
            played = drill.m_frames * (double)GameRun.FrameTime;
            if (output is not null && clock.Elapsed > nextNote)
            {
                nextNote += TimeSpan.FromMinutes(5);
                report.Say(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalMinutes:F0} min: {report["actions"]:N0} actions, {played / 3600:F1} game hours, {drill.m_pressed.Count} distinct buttons, {report.Failures.Count} broken invariants"));
            }
        }
        drill.Dispose();
        report.Count("game seconds", (long)played);
        report.Count("distinct buttons pressed", drill.m_pressed.Count);
        report.Say("buttons pressed: " + string.Join(", ", drill.m_pressed.Order(StringComparer.Ordinal)));
        report.Count("broken invariants", 0);
        report.Summarise();
        return report;
    }

    public void Dispose() => m_run.Dispose();

    private void Start(string folder)
    {
        m_run = new GameRun(folder, m_seed++);
        m_logSeen = 0;
        m_lastWayOut = Now;
        m_matchSince = -1;
        m_offered = "";
        m_report.Count("game starts");
    }

    private double Now => m_run.Engine.Clock.TimeExact;

    /// <summary>One random action.</summary>
    private void Act()
    {
        m_report.Count("actions");
        var input = m_run.Engine.Input;
        int roll = m_random.Next(100);
        if (roll < 55) TapButton(input);
        else if (roll < 80) Drag(input);
        else if (roll < 88) Tap(input, RandomPoint());
        else if (roll < 94) PressKey(input);
        else Frames(m_random.Next(30, 400));
    }

    private void TapButton(InputState input)
    {
        m_run.Engine.MakeCurrent();
        m_run.Engine.Ui.CollectTouchable(m_touchable);
        var buttons = m_touchable.Where(t => NearestButton(t.Target) is { } b && b.Interactable).ToList();
        if (buttons.Count == 0)
        {
            Frames(10);
            return;
        }
        var (target, screen) = buttons[m_random.Next(buttons.Count)];
        if (m_run.Game is { m_bStart: false })
        {
            // A dead end: every button on offer has been tapped (and many taps made) and the offer never changed.
            var paths = buttons.Select(b => PathOf(NearestButton(b.Target)!.GameObject)).Distinct().Order(StringComparer.Ordinal).ToList();
            string offered = string.Join("|", paths);
            // The offer is looked at before this tap, so every earlier tap has had its effect.
            if (offered != m_offered)
            {
                m_offered = offered;
                m_tapsOnSameOffer = 0;
                m_triedOnOffer.Clear();
            }
            else if (m_tapsOnSameOffer >= DeadEndTaps && m_triedOnOffer.Count == paths.Count)
            {
                Broken($"a dead end: {m_tapsOnSameOffer} taps on every one of {offered.Replace("|", ", ")} and nothing else ever appears");
                m_tapsOnSameOffer = int.MinValue;
            }
            m_triedOnOffer.Add(PathOf(NearestButton(target)!.GameObject));
            m_tapsOnSameOffer++;
        }
        m_pressed.Add(PathOf(NearestButton(target)!.GameObject));
        m_report.Count("button taps");
        Tap(input, screen);
    }

    private void Tap(InputState input, Vector2 at)
    {
        input.SetPointer(at, true);
        Frames(1 + m_random.Next(3));
        input.SetPointer(at, false);
        Frames(1 + m_random.Next(20));
    }

    private void Drag(InputState input)
    {
        m_report.Count("drags");
        var from = RandomPoint();
        var to = RandomPoint();
        int steps = 5 + m_random.Next(90);
        input.SetPointer(from, true);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            Frames(1);
        }
        input.SetPointer(to, false);
        Frames(1);
    }

    private void PressKey(InputState input)
    {
        var keys = Enum.GetValues<Key>();
        var key = keys[m_random.Next(1, keys.Length)];
        m_report.Count("keys");
        input.SetKey(key, true);
        Frames(1 + m_random.Next(30));
        input.SetKey(key, false);
        Frames(1);
    }

    private Vector2 RandomPoint() => new(m_random.NextSingle() * m_run.Host.ScreenWidth, m_random.NextSingle() * m_run.Host.ScreenHeight);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            m_frames++;
            try
            {
                m_run.Session.Tick(GameRun.FrameTime);
            }
            catch (Exception e)
            {
                m_report.Fail($"the game threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Restart();
                return;
            }
            if (m_run.Session.Finished)
            {
                // A quit button was pressed: start the program again on the same folder.
                m_report.Count("quits");
                Restart();
                return;
            }
            Check();
        }
    }

    private void Restart()
    {
        string folder = m_run.Session.DataDir!;
        try { m_run.Dispose(); }
        catch (Exception e) { m_report.Fail($"closing the game threw {e.GetType().Name}: {e.Message}"); }
        Start(folder);
    }

    private void Check()
    {
        var gm = m_run.Game;
        m_fresh.Clear();
        m_logSeen = m_run.Engine.Log.ReadSince(m_logSeen, m_fresh);
        foreach (var line in m_fresh)
        {
            var text = line.Text;
            if (text.Contains("Exception", StringComparison.Ordinal) || text.Contains("   at ", StringComparison.Ordinal))
                Broken("an exception in the log: " + text);
        }
        if (gm is null) return;

        foreach (var broken in Invariants.Check(gm, m_run.Engine.Store)) Broken(broken);

        double now = Now;
        if (gm.m_bStart)
        {
            if (m_matchSince < 0)
            {
                m_matchSince = now;
                m_report.Count("matches started");
            }
            else if (now - m_matchSince > MatchAtMost)
            {
                Broken($"a match still running after {now - m_matchSince:F0} s");
                m_matchSince = now;
            }
            m_lastWayOut = now;
            return;
        }
        if (m_matchSince >= 0) m_report.Count("matches ended");
        m_matchSince = -1;
        // Off the match, some button must be there to press (checked now and then: the walk is not free).
        if (now - m_lastWayOut < 2) return;
        m_run.Engine.Ui.CollectTouchable(m_touchable);
        if (m_touchable.Any(t => NearestButton(t.Target) is { Interactable: true }))
        {
            m_lastWayOut = now;
            return;
        }
        if (now - m_lastWayOut > StuckAfter)
        {
            Broken($"no button to press for {now - m_lastWayOut:F0} s on a screen showing {string.Join(", ", m_touchable.Select(t => PathOf(t.Target)).Distinct().Take(8))}");
            m_lastWayOut = now;
        }
    }

    private void Broken(string what)
    {
        m_report.Count("broken invariants");
        m_report.Fail(string.Create(CultureInfo.InvariantCulture, $"at game time {Now:F1} s: {what}"));
    }

    private static Button? NearestButton(GameObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } b && UiLayout.GroupsAllowInteraction(b)) return b;
        return null;
    }

    private static string PathOf(GameObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
