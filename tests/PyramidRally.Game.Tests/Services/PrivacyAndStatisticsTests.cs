/*
 * Plays the game through GameHarness, or through a bare GameSession when a statistics service is
 * passed in, and reads the outcome from the shown panels, the key-value store and the recorded
 * lines. Consent is kept in the store's "privacy" key, so a restart is played by disposing one
 * harness and building another over the same store. The statistics recorder and the file writer
 * are also run by themselves, without a game. The last test covers the review entry, an object
 * that outlives scene loads.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Sdk;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Services;

/// <summary>Consent to the privacy terms, the age reminder, and what the statistics service is told.</summary>
public class PrivacyAndStatisticsTests
{
    private const string Privacy = "Canvas/PrivacyPanel";

    [Fact]
    public void First_run_asks_agreeing_stores_agree_and_a_restart_does_not_ask_again()
    {
        var store = new MemoryKeyValueStore();
        // The block disposes the first run before the second starts, so the store is all that
        // carries over.
        using (var h = new GameHarness(store: store, askPrivacy: true))
        {
            h.Frames(1);
            Assert.True(h.IsShown(Privacy));
            h.Press(Privacy + "/Frame/BtnAgree");
            Assert.False(h.IsShown(Privacy));
            Assert.Equal("agree", store.GetString("privacy", ""));
            // Also not after the scene reloads within the run.
            h.Engine.RequestLoad("MainScene");
            // The load was only requested; these frames bring the new scene up before the panel is
            // looked for.
            h.Frames(2);
            Assert.False(h.IsShown(Privacy));
        }
        using var again = new GameHarness(store: store, askPrivacy: true);
        again.Frames(1);
        Assert.False(again.IsShown(Privacy));
    }

    /// <summary>The terms' paragraphs and buttons as laid out on the card, at the normal or the large text size.</summary>
    private static List<(string Name, PyramidRally.Engine.UI.UiRect Rect)> TermsLayout(bool large)
    {
        var store = new MemoryKeyValueStore();
        // Written before the harness is built, so the panel is laid out at the large size from the
        // start.
        if (large) store.SetInt(AccessSettings.TextSizeKey, 1);
        using var h = new GameHarness(store: store, askPrivacy: true);
        h.Frames(1);
        Assert.True(h.IsShown(Privacy));
        var card = h.Object(Privacy + "/Frame").Transform;
        // Leaves out only the title, so the buttons are measured with the paragraphs. ToList reads
        // the rectangles while the harness is alive; a lazy query would run after its disposal.
        return card.Children.Where(c => c.GameObject.Name != "Title")
            .Select(c => (c.GameObject.Name, c.GameObject.GetComponent<PyramidRally.Engine.UI.RectTransform>()!.CanvasRect)).ToList();
    }

    [Fact]
    public void The_terms_paragraphs_each_have_room_for_their_text_at_either_text_size_and_none_runs_into_another_or_the_buttons()
    {
        var normal = TermsLayout(false);
        // The growth check below covers paragraphs only, not buttons: at a scale of 1.2, a box 50
        // high must become at least 60. Single also fails if a paragraph is missing or doubled at
        // the large size.
        var large = TermsLayout(true);
        // Starting b at a + 1 compares each pair once and no box with itself. Only an overlap
        // above 0 fails, so boxes may touch.
        foreach (var layout in new[] { normal, large })
            for (var a = 0; a < layout.Count; a++)
                for (var b = a + 1; b < layout.Count; b++)
                    Assert.True(ReadableRects.Overlap(layout[a].Rect, layout[b].Rect) <= 0, $"{layout[a].Name} {layout[a].Rect} meets {layout[b].Name} {layout[b].Rect}");
        // Large text is 1.2 times as tall and wraps sooner: every paragraph's box grows with it.
        foreach (var (name, rect) in normal.Where(p => PrivacyPanel.Paragraphs.Any(q => q.Name == p.Name)))
            Assert.True(large.Single(p => p.Name == name).Rect.Height >= rect.Height * AccessSettings.LargeTextScale, name);
    }

    [Fact]
    public void Declining_quits_stores_nothing_and_the_next_start_asks_again()
    {
        var store = new MemoryKeyValueStore();
        using (var h = new GameHarness(store: store, askPrivacy: true))
        {
            h.Frames(1);
            h.Press(Privacy + "/Frame/BtnDisagree");
            // Declining has to reach both sides: the host is asked to quit and the session counts
            // itself finished.
            Assert.True(h.Host.QuitRequested);
            Assert.True(h.Session.Finished);
            Assert.Equal("", store.GetString("privacy", ""));
        }
        using var again = new GameHarness(store: store, askPrivacy: true);
        again.Frames(1);
        Assert.True(again.IsShown(Privacy));
    }

    /// <summary>
    /// What matters is that something is stored, not what it says: even "0" is no refusal. A check
    /// for "agree" alone would fail two of these cases.
    /// </summary>
    [Theory]
    [InlineData("agree")]
    [InlineData("yes")]
    [InlineData("0")]
    public void Any_stored_value_counts_as_consent(string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("privacy", stored);
        using var h = new GameHarness(store: store);
        h.Frames(1);
        Assert.False(h.IsShown(Privacy));
    }

    [Fact]
    public void The_age_badge_opens_the_reminder_any_number_of_times()
    {
        using var h = new GameHarness();
        h.Frames(1);
        // The second round shows that closing the reminder leaves the badge working.
        for (var i = 0; i < 2; i++)
        {
            h.Press("Canvas/StartPanel/BtnAge");
            Assert.True(h.IsShown("Canvas/AgeReminderPanel"));
            h.Press("Canvas/AgeReminderPanel/Frame/BtnClose");
            Assert.False(h.IsShown("Canvas/AgeReminderPanel"));
        }
    }

    [Fact]
    public void The_service_is_started_once_and_hears_one_pause_and_one_resume_per_component()
    {
        var stats = new RecordingStatistics();
        using (var session = new GameSession(new GameOptions { Headless = true, Seed = 1 }, null, null, new MemoryKeyValueStore(), new ScriptedAdSdk(), stats))
        {
            session.Tick(1 / 60f);
            Assert.Equal(1, stats.Count("start"));
            // Being the first line, the start must come before any other notification.
            Assert.Equal("start appkey=" + StatisticsManager.appkey + " channel=" + StatisticsManager.Channel, stats.Lines[0]);
            Assert.Equal(24, StatisticsManager.appkey.Length);
            Assert.False(stats.LogEnabled);

            var focus = new FocusWatch();
            // Focus lost, minimised while unfocused, focus back: one pause and one resume.
            var changes = new[] { focus.Update(session.Engine, false, false), focus.Update(session.Engine, false, true), focus.Update(session.Engine, true, false), focus.Update(session.Engine, true, false) };
            // Update answers whether the paused state changed. Losing focus pauses (true),
            // minimising on top of that changes nothing (false), regaining focus resumes (true),
            // and the same state again is no change (false).
            Assert.Equal(new[] { true, false, true, false }, changes);
            // One change is reported by each of two components, hence 2 for a single pause.
            Assert.Equal(2, stats.Count("pause"));
            Assert.Equal(2, stats.Count("resume"));

            // Both components live on across a scene load.
            session.Engine.RequestLoad("MainScene");
            session.Tick(1 / 60f);
            AppLifecycle.Pause(session.Engine, true);
            // The direct pause adds two to the earlier two. Components made anew by the scene
            // load, beside the old ones, would push the count past 4.
            Assert.Equal(4, stats.Count("pause"));
            Assert.Equal(1, stats.Count("start"));
        }
        // Read after the block because disposing the session is what sends the end, once from each
        // component.
        Assert.Equal(2, stats.Count("end"));
    }

    [Fact]
    public void The_statistics_record_keeps_its_latest_lines_however_often_the_game_pauses()
    {
        var stats = new RecordingStatistics();
        stats.Start("key", "channel");
        // Writes three times what is kept, so old lines must fall out. The last index is LinesKept
        // * 3 - 1, and it must be odd for "resume" to come last, so LinesKept has to stay even:
        // with 100 it would be 299.
        for (var i = 0; i < RecordingStatistics.LinesKept * 3; i++)
        {
            if (i % 2 == 0) stats.OnPause();
            else stats.OnResume();
        }
        stats.OnKillProcess();
        var lines = stats.Lines;
        Assert.Equal(RecordingStatistics.LinesKept, lines.Count);
        Assert.Equal("end", lines[^1]);
        Assert.Equal("resume", lines[^2]);
        // With "end" taking one place, pauses and resumes fill all the others, so the start line
        // has been pushed out.
        Assert.Equal(RecordingStatistics.LinesKept - 1, lines.Count(l => l is "pause" or "resume"));
    }

    [Fact]
    public void The_local_statistics_file_gets_one_timed_line_per_notification()
    {
        var dir = Directory.CreateTempSubdirectory("pr-stats").FullName;
        try
        {
            var stats = new LocalStatistics(dir);
            stats.Start("k", "c");
            stats.OnPause();
            stats.OnResume();
            stats.OnKillProcess();
            // Read without closing the service first, so each line must be on disk, and the file
            // open to readers, once the notification returns.
            var lines = File.ReadAllLines(Path.Combine(dir, LocalStatistics.FileName));
            // A line is a time, a space and the text. Cutting after the first space only keeps the
            // spaces inside the start line.
            Assert.Equal(new[] { "start appkey=k channel=c", "pause", "resume", "end" }, lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
            Assert.All(lines, l => Assert.EndsWith("Z", l.Split(' ')[0]));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_review_entry_is_made_once_and_again_after_it_was_destroyed()
    {
        using var h = new GameHarness();
        h.Frames(1);
        var first = StoreKitManager.Instance;
        Assert.Same(first, StoreKitManager.Instance);
        Assert.Equal("KorvaneStoreKitMgr", first.GameObject.Name);
        // Nothing is asserted about this call; it has only to return without throwing in a
        // headless run.
        first.GoToComment();
        h.Engine.RequestLoad("MainScene");
        h.Frames(2);
        Assert.Same(first, StoreKitManager.Instance);
        // Destroyed at once, not at a frame's end, so the very next read of Instance must notice
        // that the object is gone and make a new one.
        EngineObject.DestroyImmediate(first.GameObject);
        var second = StoreKitManager.Instance;
        Assert.NotSame(first, second);
        Assert.Equal("KorvaneStoreKitMgr", second.GameObject.Name);
    }
}
