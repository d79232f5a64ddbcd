using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game.Tests;

/// <summary>
/// Whatever changes a world enters through its door and is recorded with its frame, so a recording plays back the
/// same match on another day, from a window run with pauses and videos, and a replay that drifts says where.
/// </summary>
public sealed class ReplayDoorTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("replay-door").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    private string File(string name) => Path.Combine(m_folder, name);

    private static (List<string> lines, GameSession session) Replay(string file, IHost? host = null)
    {
        var session = new GameSession(new GameOptions { Headless = true, Replay = file }, null, host, null);
        var lines = new List<string>();
        session.SummaryLine += lines.Add;
        for (var i = 0; i < 60 * 400 && !session.Finished; i++) session.Tick(FixedStep.Seconds);
        session.Dispose();
        return (lines, session);
    }

    private static List<string> PlayBot(GameSession session)
    {
        var lines = new List<string>();
        session.SummaryLine += lines.Add;
        for (var i = 0; i < 60 * 400 && !session.Finished; i++) session.Tick(FixedStep.Seconds);
        Assert.True(session.Finished);
        session.Dispose();
        return lines;
    }

    [Fact]
    public void A_run_recorded_one_day_replays_the_same_on_another()
    {
        // The player signed in on the day of the run, so the bot cannot sign in again; on any later day it could,
        // and the balance would differ, unless the replay keeps the recorded date.
        var day = new DateTime(2026, 3, 1, 23, 59, 30);
        var store = new MemoryKeyValueStore();
        store.SetString("lastSignedTm", day.ToString(SignManager.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        store.SetInt("diamonds", 40);
        var file = File("day.replay");
        var recorded = PlayBot(new GameSession(new GameOptions { Seed = 4, Headless = true, Bot = true, Matches = 1, Record = file }, null,
            new HeadlessHost { FixedNow = day }, store));

        var (replayed, session) = Replay(file, new HeadlessHost { FixedNow = new DateTime(2027, 7, 15, 8, 0, 0) });
        Assert.Single(recorded);
        Assert.Equal(recorded, replayed);
        Assert.Equal(0, session.ExitCode);
        var date = Assert.Single(System.IO.File.ReadAllLines(file), l => l.StartsWith("date ", StringComparison.Ordinal));
        Assert.Equal($"date {day.Ticks} {(int)TimeZoneInfo.Local.GetUtcOffset(day).TotalMinutes}", date);
    }

    /// <summary>A point of the screen where the interface shows the object named <paramref name="name"/> (or one inside it).</summary>
    private static Vector2? Find(PyramidRally.Engine.Engine engine, string name)
    {
        for (var y = 10; y < engine.Host.ScreenHeight; y += 15)
            for (var x = 10; x < engine.Host.ScreenWidth; x += 15)
                for (var t = engine.Ui.ObjectAt(new Vector2(x, y))?.Transform; t is not null; t = t.Parent)
                    if (t.GameObject.Name == name) return new Vector2(x, y);
        return null;
    }

    [Fact]
    public void A_window_run_with_pause_menu_taps_and_real_time_videos_replays_headless()
    {
        // As the window runs it: frames of uneven length, the network answering in real time from its own thread,
        // Esc pressed twice in the match, and the menu's Resume tapped with the pointer while the game is paused.
        var file = File("window.replay");
        var settings = new AdSettings { Mode = "auto", LoadDelayMinMs = 2, LoadDelayMaxMs = 25, VideoSeconds = 0.2 };
        var network = new LocalAdNetwork(settings, headless: false, gameTimed: false);
        var session = new GameSession(new GameOptions { Seed = 9, Headless = false, Bot = true, Matches = 1, Record = file }, null,
            new HeadlessHost(), new MemoryKeyValueStore(), network);
        var recorded = new List<string>();
        session.SummaryLine += recorded.Add;
        var pacer = new FramePacer(session);
        var frames = new[] { 1 / 60.0, 1 / 30.0, 1 / 144.0, 1 / 60.0, 0.05 };
        var pauses = 0;
        var tapped = 0;
        var engine = session.Engine;
        double? matchStart = null;
        for (var i = 0; i < 60 * 300 && !session.Finished; i++)
        {
            // 10 and 30 seconds into the match (the hub before it takes as long as the videos do).
            var started = GameManager.m_inst.IsAlive() && GameManager.m_inst.m_bStart;
            if (started) matchStart ??= engine.Clock.TimeExact;
            // And past the start panel's fade, while the hub still shows and Esc opens no menu.
            var inMatch = started && GameObject.Find("Canvas/InfoPanel")?.ActiveInHierarchy == true;
            if (inMatch && pauses < 2 && engine.Clock.TimeExact > matchStart + 10 + 20 * pauses && !session.Paused)
            {
                WindowEvents.Press(engine, HotKey.Escape);
                Assert.True(session.Paused, "Esc in the match opened the pause menu");
                pauses++;
            }
            if (session.Paused)
            {
                // A few frames of the menu alone, then a tap on Resume: press, hold, release.
                for (var f = 0; f < 6; f++)
                {
                    if (f == 2 && Find(engine, "BtnResume") is { } at) engine.Input.SetPointer(at, true);
                    else if (f == 4) engine.Input.SetPointer(engine.Input.PointerPosition, false);
                    session.TickInterface();
                }
                Assert.False(session.Paused, "the tap on Resume closed the menu");
                tapped++;
                continue;
            }
            pacer.Frame(frames[i % frames.Length]);
            if ((i & 1) == 0) Thread.Sleep(1);
        }
        Assert.True(session.Finished, "the match was played out");
        var videos = session.Autopilot!.Videos!;
        session.Dispose();
        Assert.Equal(2, tapped);
        Assert.True(videos.Multiplied + videos.TenDancerStarts + videos.FreeTries > 0, "the bot watched videos");
        var text = System.IO.File.ReadAllText(file);
        Assert.Contains("\nui ", text);
        Assert.Contains("\nevent ad ", text);
        Assert.Contains("\nnow key ", text);

        var (replayed, replaying) = Replay(file);
        Assert.Single(recorded);
        Assert.Equal(recorded, replayed);
        Assert.Equal(0, replaying.ExitCode);
        Assert.Null(replaying.Playback!.Divergence);
    }

    public static TheoryData<string, string> Plants => new()
    {
        { "a hash of the dancers' positions changed", "the dancers' positions" },
        { "the recorded balance changed", "the balance" },
    };

    [Theory]
    [MemberData(nameof(Plants))]
    public void A_planted_divergence_stops_the_replay_at_its_step_and_says_what_differs(string plant, string part)
    {
        var file = File("planted.replay");
        var recorded = PlayBot(new GameSession(new GameOptions { Seed = 5, Headless = true, Bot = true, Matches = 1, Record = file }, null,
            null, new MemoryKeyValueStore()));
        Assert.Single(recorded);
        var lines = System.IO.File.ReadAllLines(file).ToList();
        var hashes = lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("hash ", StringComparison.Ordinal)).ToList();
        long step;
        if (part == "the balance")
        {
            // The run's savings as the file says it found them: the world is off from the first second.
            lines.Insert(lines.FindIndex(l => l.StartsWith("screen ", StringComparison.Ordinal)) + 1, "store int " + Convert.ToBase64String("diamonds"u8.ToArray()) + " 777");
            step = long.Parse(hashes[0].l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            var (line, index) = hashes[hashes.Count / 2];
            var f = line.Split(' ');
            f[4] = (Convert.ToUInt32(f[4], 16) ^ 1).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
            lines[index] = string.Join(' ', f);
            step = long.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        System.IO.File.WriteAllLines(file, lines);

        var (replayed, session) = Replay(file);
        var divergence = session.Playback!.Divergence;
        Assert.True(divergence is not null, $"{plant}: the replay found no difference");
        Assert.Contains($"at step {step} ", divergence, StringComparison.Ordinal);
        Assert.Contains($"(game time {step / 60.0:F2} s", divergence, StringComparison.Ordinal);
        Assert.Contains(part, divergence, StringComparison.Ordinal);
        Assert.Equal(1, session.ExitCode);
        Assert.Equal(step, session.Engine.Clock.FrameCount); // it stopped there
        Assert.Empty(replayed); // before the match could end
        Assert.Contains(session.Engine.Log.Lines, l => l.Text == divergence);
    }
}
