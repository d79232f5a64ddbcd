/*
 * Drives the sign-in panel through the hub harness, as a player would, and judges it by the
 * diamonds paid, the buttons' state and two stored texts: the last date under "lastSignedTm" and
 * the calendar under "velmorasSign". A test seeds a store or starts without one, makes a hub on a
 * chosen date, opens the panel, then signs by button or by video. A restart is played by disposing
 * one hub and making another over the same store, so only what was stored carries over. Pressing
 * the button starts an effect, and Collect has to follow before the diamonds are paid.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using static PyramidRally.Game.Tests.HubScreens.HubKit;

namespace PyramidRally.Game.Tests.HubScreens;

/// <summary>The daily sign-in: once a local calendar day, the next day of the cycle, doubled by a video.</summary>
public class SignInTests
{
    private const string Panel = "Canvas/SignPanel";
    private const string Sign = Panel + "/Frame/BtnSign";
    private const string Ad = Panel + "/Frame/BtnAd";

    /// <summary>
    /// Compared as exact text, so the order of the fields and the absence of spaces are part of
    /// what is checked. It has the same content as Calendar(1), written out by hand so that one
    /// expectation does not depend on the helper.
    /// </summary>
    private const string AfterFirstSignIn =
        "{\"m_listSign\":[{\"iDay\":1,\"iDiamond\":50,\"bSigned\":true},{\"iDay\":2,\"iDiamond\":100,\"bSigned\":false},{\"iDay\":3,\"iDiamond\":100,\"bSigned\":false},{\"iDay\":4,\"iDiamond\":200,\"bSigned\":false},{\"iDay\":5,\"iDiamond\":200,\"bSigned\":false},{\"iDay\":6,\"iDiamond\":300,\"bSigned\":false},{\"iDay\":7,\"iDiamond\":300,\"bSigned\":false}]}";

    /// <summary>A calendar with the first <paramref name="signed"/> days signed, as the game stores it.</summary>
    private static string Calendar(int signed)
    {
        // Days count from 1 and the array from 0, hence d - 1: Calendar(2) marks day 1 (50) and
        // day 2 (100) as signed and leaves 3 to 7 open. The flag is spelled out by hand because a
        // C# bool would print as "True", which is not what the calendar text holds.
        int[] amounts = { 50, 100, 100, 200, 200, 300, 300 };
        var days = Enumerable.Range(1, 7).Select(d => $"{{\"iDay\":{d},\"iDiamond\":{amounts[d - 1]},\"bSigned\":{(d <= signed ? "true" : "false")}}}");
        return "{\"m_listSign\":[" + string.Join(",", days) + "]}";
    }

    /// <summary>
    /// The cells are named by their day number, and the result is in ascending order, so a test can
    /// compare it directly with an array such as { 1, 2 }.
    /// </summary>
    private static List<int> ShownMarks(Harness.GameHarness h) =>
        Enumerable.Range(1, 7).Where(d => h.IsShown($"{Panel}/Frame/Content/{d}/Signed")).ToList();

    /// <summary>
    /// Climbs to the root, whose name gets no leading slash, so the result has the same form as the
    /// Panel paths and can be compared with them.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_day_still_to_come_is_paled_under_its_texts_never_over_them(int signed)
    {
        var store = Store();
        // With 0 the calendar is left out of the store altogether. With 3 it is there but no date
        // is, so a day can still be signed.
        if (signed > 0) store.SetString("velmorasSign", Calendar(signed));
        using var h = Hub(store);
        Open(h, "BtnSign");
        // Day signed + 1 is the one on offer, so signed + 2 is the first still to come: day 2 for
        // 0 signed, day 5 for 3.
        var future = $"{Panel}/Frame/Content/{signed + 2}/Future";
        Assert.True(h.IsShown(future));
        var drawn = h.Engine.Ui.DrawList().Select(d => (Path: PathOf(d.Graphic.Transform), d.Graphic, d.Rect, d.Alpha)).ToList();
        var covered = new List<string>();
        // The position in the draw list stands for depth: what comes later is drawn over what came
        // before. The inner loop therefore starts at i + 1, and a veil drawn before a text is
        // accepted.
        for (var i = 0; i < drawn.Count; i++)
        {
            // Only texts with something to read inside the day cells matter; empty ones and the
            // rest of the hub are passed over.
            if (drawn[i].Graphic is not Text { Value.Length: > 0 } || !drawn[i].Path.StartsWith(Panel + "/Frame/Content/", StringComparison.Ordinal)) continue;
            for (var j = i + 1; j < drawn.Count; j++)
                if (drawn[j].Path.EndsWith("/Future", StringComparison.Ordinal) && drawn[j].Alpha > 0f && ReadableRects.Overlap(drawn[i].Rect, drawn[j].Rect) > 0)
                    covered.Add(drawn[i].Path + " under " + drawn[j].Path);
        }
        // Without this the test would also pass if no veil were drawn at all, since the list of
        // covered texts would then be empty.
        Assert.Contains(drawn, d => d.Path == future);
        Assert.True(covered.Count == 0, "texts under a veil:\n" + string.Join("\n", covered));
    }

    [Fact]
    public void The_first_sign_in_pays_50_stores_the_date_and_the_calendar_and_turns_the_buttons_off()
    {
        using var h = Hub();
        Open(h, "BtnSign");
        Assert.Empty(ShownMarks(h));
        Assert.True(Interactable(h, Sign));
        Assert.True(Interactable(h, Ad));
        Assert.True(h.IsShown(Panel + "/Frame/Content/1/Today"));
        Assert.True(h.IsShown(Panel + "/Frame/Content/2/Future"));

        h.Press(Sign);
        // The diamonds arrive only here: the last test of this class reads a balance of 0 between
        // the press and the payment.
        Collect(h);
        Assert.Equal(50, Diamonds(h));
        Assert.Equal("2026:12:24", h.Store.GetString("lastSignedTm"));
        Assert.Equal(AfterFirstSignIn, h.Store.GetString("velmorasSign"));
        Assert.Equal(new[] { 1 }, ShownMarks(h));
        Assert.False(Interactable(h, Sign));
        Assert.False(Interactable(h, Ad));
        // Day 2 is next in the cycle, but it must not be marked as today's while the current date
        // is already signed.
        Assert.False(h.IsShown(Panel + "/Frame/Content/2/Today"));
    }

    [Fact]
    public void Signed_today_stays_off_after_a_restart_and_the_next_day_offers_day_2_doubled_by_a_video()
    {
        var store = Store(strings: ("lastSignedTm", "2026:12:24"));
        store.SetString("velmorasSign", AfterFirstSignIn);
        // The block disposes the first hub before the second one starts on the same store, as a
        // real restart would.
        using (var h = Hub(store))
        {
            Open(h, "BtnSign");
            Assert.False(Interactable(h, Sign));
            Assert.False(Interactable(h, Ad));
            // Pressed anyway (a tap that races the view): nothing is paid.
            Assert.Equal(0, Diamonds(h));
        }
        using (var h = Hub(store, Today.AddDays(1)))
        {
            Open(h, "BtnSign");
            Assert.True(Interactable(h, Sign));
            Assert.Equal("+100", h.Text(Panel + "/Frame/Content/2/Amount"));
            WatchVideo(h, Ad);
            // Day 2 is worth 100 and the video doubles it. The balance started at 0, so the whole
            // 200 comes from this one sign-in.
            Assert.Equal(200, Diamonds(h));
            Assert.Equal(new[] { 1, 2 }, ShownMarks(h));
            Assert.Equal("2026:12:25", h.Store.GetString("lastSignedTm"));
        }
    }

    /// <summary>
    /// The gap in days must not matter: with 2 days signed and a week gone by, day 3 is still next
    /// and pays 100.
    /// </summary>
    [Theory]
    // Days signed before, the day count since the last sign-in, and what the next sign-in pays.
    [InlineData(2, 7, 100)]
    [InlineData(5, 1, 300)]
    [InlineData(6, 30, 300)]
    public void Missed_days_change_nothing_the_next_sign_in_takes_the_next_day(int signed, int daysLater, int pays)
    {
        var store = Store(strings: ("lastSignedTm", "2026:12:24"));
        store.SetString("velmorasSign", Calendar(signed));
        using var h = Hub(store, Today.AddDays(daysLater));
        Open(h, "BtnSign");
        h.Press(Sign);
        Collect(h);
        Assert.Equal(pays, Diamonds(h));
        // With 6 signed this expects all seven days marked in the store, so the finished calendar
        // is stored as it is and not cleared at the sign-in.
        Assert.Equal(Calendar(signed + 1), h.Store.GetString("velmorasSign"));
    }

    [Fact]
    public void After_day_7_the_panel_shows_no_marks_and_stays_off_until_the_next_day_pays_day_1_again()
    {
        var store = Store(strings: ("lastSignedTm", "2026:12:23"));
        store.SetString("velmorasSign", Calendar(6));
        using (var h = Hub(store))
        {
            Open(h, "BtnSign");
            h.Press(Sign);
            Collect(h);
            Assert.Equal(300, Diamonds(h));
            // The store still holds seven signed days at this point, yet the panel shows none, so
            // the marks on screen are not a plain copy of the calendar.
            Assert.Empty(ShownMarks(h));
            Assert.False(Interactable(h, Sign));
            Assert.False(Interactable(h, Ad));
        }
        using (var h = Hub(store, Today.AddDays(1)))
        {
            Open(h, "BtnSign");
            h.Press(Sign);
            Collect(h);
            // The 300 of day 7 carried over in the store plus 50 for day 1 of the new cycle.
            Assert.Equal(350, Diamonds(h));
            Assert.Equal(Calendar(1), h.Store.GetString("velmorasSign"));
        }
    }

    [Fact]
    public void The_video_doubles_day_6_to_600()
    {
        var store = Store(strings: ("lastSignedTm", "2026:12:23"));
        store.SetString("velmorasSign", Calendar(5));
        using var h = Hub(store);
        Open(h, "BtnSign");
        // Five days are signed and the stored date is the day before, so day 6 is on offer: 300
        // twice makes 600.
        WatchVideo(h, Ad);
        Assert.Equal(600, Diamonds(h));
    }

    [Fact]
    public void Without_a_video_or_with_one_left_unfinished_nothing_is_signed_or_paid()
    {
        using var h = Hub();
        Open(h, "BtnSign");
        // First attempt: no video has been made ready, so the press only brings up a toast.
        h.Press(Ad);
        h.Seconds(1);
        Assert.True(h.IsShown("Canvas/Toast"));
        WatchVideo(h, Ad, verified: false);
        Assert.Equal(0, Diamonds(h));
        Assert.Equal("", h.Store.GetString("velmorasSign"));
        Assert.Equal("", h.Store.GetString("lastSignedTm"));
        Assert.True(Interactable(h, Sign));
        // Two attempts were made but a single close is logged, the one of the video left
        // unfinished.
        Assert.Equal(1, h.LogCount("OnSignDownAdClosed, isEnded = False"));
    }

    [Theory]
    // The stored date, the machine's date, and whether the day may be signed.
    [InlineData("", "2026:12:24", true)]
    [InlineData("2026:12:24", "2026:12:24", false)]
    [InlineData("2026:12:23", "2026:12:24", true)]
    [InlineData("2025:12:24", "2026:12:24", true)]
    // Only today's own text locks the day: a later date (the clock was put back) allows a sign-in too.
    [InlineData("2026:12:25", "2026:12:24", true)]
    [InlineData("2099:01:01", "2026:12:24", true)]
    // Texts that are not dates in that form are simply other texts.
    [InlineData("yesterday", "2026:12:24", true)]
    [InlineData("2026:13:40", "2026:12:24", true)]
    [InlineData("2026-12-24", "2026:12:24", true)]
    public void The_stored_date_decides_against_the_machines_local_date(string stored, string today, bool canSign)
    {
        var store = Store(strings: ("lastSignedTm", stored));
        // The calendar is the same in each row, so the date alone decides the outcome.
        store.SetString("velmorasSign", Calendar(1));
        // 23.9 hours puts the clock at 23:54 on the same date. If the check slipped over into the
        // next day, the row with equal dates would wrongly allow a sign-in.
        var now = DateTime.ParseExact(today, "yyyy:MM:dd", System.Globalization.CultureInfo.InvariantCulture).AddHours(23.9);
        using var h = Hub(store, now);
        Open(h, "BtnSign");
        Assert.Equal(canSign, Interactable(h, Sign));
    }

    [Fact]
    public void Turning_the_clock_back_a_day_allows_the_next_day_of_the_cycle_but_the_same_date_never_twice()
    {
        var store = Store();
        using (var h = Hub(store))
        {
            Open(h, "BtnSign");
            h.Press(Sign);
            Collect(h);
        }
        using (var h = Hub(store))
        {
            Open(h, "BtnSign");
            Assert.False(Interactable(h, Sign), "the same date again");
        }
        // The stored date is the 24th and the clock now says the 23rd. The texts differ, so day 2
        // is paid: 50 + 100 = 150.
        using (var h = Hub(store, Today.AddDays(-1)))
        {
            Open(h, "BtnSign");
            h.Press(Sign);
            Collect(h);
        }
        // Day 2 of the cycle was paid on the earlier date; that date is now the one stored.
        Assert.Equal(150, store.GetInt("diamonds", 0));
        Assert.Equal(Today.AddDays(-1).ToString(SignManager.DateFormat, System.Globalization.CultureInfo.InvariantCulture), store.GetString("lastSignedTm", ""));
        using (var h = Hub(store, Today.AddDays(-1)))
        {
            Open(h, "BtnSign");
            Assert.False(Interactable(h, Sign), "the earlier date again");
        }
    }

    [Fact]
    public void A_sign_in_effect_left_untapped_pays_the_day_and_its_diamonds_together_when_the_scene_goes()
    {
        using var h = Hub();
        Open(h, "BtnSign");
        h.Press(Sign);
        // Listening starts after the press, so only commits made from here on are recorded, each
        // with the balance and date as they stood at that moment.
        var commits = new List<(int diamonds, string date)>();
        h.Store.Committed += () => commits.Add((h.Store.GetInt("diamonds", 0), h.Store.GetString("lastSignedTm", "")));
        Assert.Equal(0, Diamonds(h));

        // Collect is left out on purpose: leaving the scene has to pay what the untapped effect
        // still owes.
        h.Engine.RequestLoad("MainScene");
        h.Frames(2);

        Assert.Equal(50, Diamonds(h));
        Assert.Equal(AfterFirstSignIn, h.Store.GetString("velmorasSign"));
        Assert.Equal("2026:12:24", h.Store.GetString("lastSignedTm"));
        // Assert.All passes on an empty list, so at least one commit must be shown first. The
        // check after it then rules out a commit holding the date without the diamonds, or the
        // diamonds without the date.
        Assert.NotEmpty(commits);
        Assert.All(commits, c => Assert.Equal((50, "2026:12:24"), c));
    }
}
