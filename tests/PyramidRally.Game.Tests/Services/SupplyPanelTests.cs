/*
 * Opens the diamonds supply offer from the hub and follows what happens when it is closed, when a
 * video is watched, skipped or refused a reward, and when none is loaded. A verified video does
 * not pay by itself: after a deferred step it puts up an effect, and the store changes only when
 * that effect is collected or goes away with the scene or the game. Most tests start from Open,
 * which fixes the balance at 30, so a paid reward reads 130. The last two take the effect without
 * an action, and a purchase made while the diamonds are still flying.
 */
using PyramidRally.Engine;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Services;

/// <summary>The diamonds supply offer: every way out brings the hub back, and only a collected reward pays.</summary>
public class SupplyPanelTests
{
    private const string Panel = "Canvas/WatchAdPanel";

    /// <summary>
    /// Returns a harness with the offer open over a hidden hub; the caller disposes it. The balance
    /// is written before the first frame runs, so the hub starts from it.
    /// </summary>
    private static GameHarness Open(int balance = 30)
    {
        var h = new GameHarness();
        h.Store.SetInt("diamonds", balance);
        h.Frames(1);
        h.Press("Canvas/DiamondsPanel/BtnSupply");
        Assert.True(h.IsShown(Panel));
        Assert.False(h.IsShown("Canvas/StartPanel"));
        return h;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_amount_its_line_and_the_notice_each_have_room_at_either_text_size_and_none_meets_another_or_the_buttons(bool large)
    {
        var store = GameHarness.AgreedStore();
        store.SetInt("diamonds", 30);
        // The text size is stored before the harness exists, so the screens are built with it from
        // the start.
        if (large) store.SetInt(AccessSettings.TextSizeKey, 1);
        using var h = new GameHarness(store: store);
        h.Frames(1);
        h.Press("Canvas/DiamondsPanel/BtnSupply");
        h.Frames(1);
        // No video to watch: the notice shows under the line.
        h.Press(Panel + "/Frame/BtnWatch");
        h.Frames(1);
        Assert.False(string.IsNullOrEmpty(h.Text(Panel + "/Frame/Notice")));
        var parts = new[] { "Amount", "Hint", "Notice", "BtnWatch", "BtnClose" }
            .Select(n => (Name: n, Rect: h.Object(Panel + "/Frame/" + n).GetComponent<PyramidRally.Engine.UI.RectTransform>()!.CanvasRect)).ToList();
        // Compares each pair once: five parts give ten pairs. An overlap of zero is accepted.
        for (var a = 0; a < parts.Count; a++)
            for (var b = a + 1; b < parts.Count; b++)
                Assert.True(ReadableRects.Overlap(parts[a].Rect, parts[b].Rect) <= 0, $"{parts[a].Name} {parts[a].Rect} meets {parts[b].Name} {parts[b].Rect}");
        // Large, the line wraps onto two (the bundled font's width of it at 42 is about 780 of its 820): its box holds both.
        var hint = h.Object(Panel + "/Frame/Hint").GetComponent<PyramidRally.Engine.UI.Text>()!;
        var lines = large ? 2 : 1;
        // Index 1 is "Hint", so this relies on the order of the names above. Each line needs its
        // scaled font size times 1.15: one line of size 42 at normal text needs 48.3, and large
        // text needs two lines at the larger size.
        Assert.True(parts[1].Rect.Height >= lines * hint.FontSize * (large ? AccessSettings.LargeTextScale : 1f) * 1.15f, $"the line's box {parts[1].Rect.Height:0} holds {lines} line(s)");
    }

    [Fact]
    public void Close_button_removes_the_offer_and_shows_the_hub()
    {
        using var h = Open();
        h.Press(Panel + "/Frame/BtnClose");
        h.Frames(1);
        // Closing destroys the panel. Find also returns hidden objects, as the test of a video
        // without reward shows, so null here means gone and not just hidden.
        Assert.Null(GameObject.Find(Panel));
        Assert.True(h.IsShown("Canvas/StartPanel"));
        Assert.Equal(30, h.Store.GetInt("diamonds", -1));
    }

    /// <summary>
    /// The text picks the branch below and also the reason expected in the log line, so the two
    /// must be changed together.
    /// </summary>
    [Theory]
    [InlineData("the scene is reloaded")]
    [InlineData("the game quits")]
    public void A_reward_effect_left_untapped_pays_its_100_once_when_it_goes_away(string how)
    {
        using var h = Open();
        h.Ads.FillVideo();
        h.Press(Panel + "/Frame/BtnWatch");
        h.Ads.ShownVideo!.WatchToTheEnd();
        h.Seconds(0.6);
        Assert.True(h.IsShown("Canvas/EffectAddDiamonds"));
        // Nothing is paid while the effect stands untapped, so the 130 further down can only come
        // from its going away.
        Assert.Equal(30, h.Store.GetInt("diamonds", -1));

        if (how == "the scene is reloaded")
        {
            h.Engine.RequestLoad("MainScene");
            // The load is only requested above; it takes effect while frames run.
            h.Frames(2);
            Assert.Null(GameObject.Find("Canvas/EffectAddDiamonds"));
        }
        else AppLifecycle.Quit(h.Engine);
        Assert.Equal(130, h.Store.GetInt("diamonds", -1));
        Assert.Equal(1, h.LogCount($"reward effect \"+100\" was not collected ({(how == "the game quits" ? "the game quits" : "it went away")}); its reward is paid"));

        // Whatever follows (the quit after a reload, a destroy after the quit) pays nothing more.
        AppLifecycle.Quit(h.Engine);
        h.Engine.RequestLoad("MainScene");
        h.Frames(2);
        Assert.Equal(130, h.Store.GetInt("diamonds", -1));
    }

    [Fact]
    public void A_verified_video_pays_100_once_only_when_the_effect_is_collected()
    {
        using var h = Open();
        h.Ads.FillVideo();
        h.Press(Panel + "/Frame/BtnWatch");
        // The offer hides as soon as the video starts, not when it ends.
        Assert.False(h.IsShown(Panel));
        h.Ads.ShownVideo!.WatchToTheEnd();
        Assert.Equal(1, h.LogCount("OnGetSupplyAdClosed, isEnded = True"));
        h.Seconds(0.6);
        Assert.True(h.IsShown("Canvas/EffectAddDiamonds"));
        Assert.Equal("+100", h.Text("Canvas/EffectAddDiamonds/Frame/Text"));
        Assert.Equal(30, h.Store.GetInt("diamonds", -1));
        // Leaves the effect alone for a while to show that it does not collect itself.
        h.Seconds(2);
        Assert.Equal(30, h.Store.GetInt("diamonds", -1));

        // Fetched before the press, because the effect can no longer be found once it has been
        // collected.
        var effect = h.Object("Canvas/EffectAddDiamonds").GetComponent<EffectAddDiamonds>()!;
        h.Press("Canvas/EffectAddDiamonds");
        // A second collect within the same frame, as a double tap would give; the balance must
        // still rise by 100 only once.
        effect.OnCollect();
        h.Frames(1);
        Assert.Equal(130, h.Store.GetInt("diamonds", -1));
        Assert.Null(GameObject.Find(Panel));
        Assert.Null(GameObject.Find("Canvas/EffectAddDiamonds"));
        Assert.True(h.IsShown("Canvas/StartPanel"));
        // The balance counts up to the new value.
        h.Seconds(1.5);
        Assert.Equal("130", h.Text("Canvas/DiamondsPanel/Text"));
    }

    [Fact]
    public void A_video_without_reward_pays_nothing_shows_the_hub_and_leaves_the_offer_hidden()
    {
        using var h = Open();
        h.Ads.FillVideo();
        h.Press(Panel + "/Frame/BtnWatch");
        // A video that closes unverified differs from a skipped one: the hub returns and the offer
        // stays hidden, without a notice.
        h.Ads.ShownVideo!.Verify(false);
        h.Ads.ShownVideo!.Close();
        h.Seconds(0.6);
        Assert.True(h.IsShown("Canvas/StartPanel"));
        // Still in the scene but hidden, which is what lets the supply button bring the same panel
        // back.
        Assert.NotNull(GameObject.Find(Panel));
        Assert.False(h.IsShown(Panel));
        Assert.Null(GameObject.Find("Canvas/EffectAddDiamonds"));
        Assert.Equal(30, h.Store.GetInt("diamonds", -1));
        // The supply button offers the same panel again.
        h.Press("Canvas/DiamondsPanel/BtnSupply");
        Assert.True(h.IsShown(Panel));
        // Exactly one child of that name: reopening must reuse the hidden panel, not add a second
        // one beside it.
        Assert.Single(GameObject.Find("Canvas")!.Transform.Children, c => c.GameObject.Name == "WatchAdPanel");
    }

    [Fact]
    public void With_no_video_the_offer_says_so_and_stays_open_with_its_close_button()
    {
        using var h = Open();
        h.Press(Panel + "/Frame/BtnWatch");
        // No video was filled, so the press ends in the "not loaded" line and the offer is never
        // hidden.
        Assert.Equal(1, h.LogCount(AdManager.NotLoaded));
        Assert.True(h.IsShown(Panel));
        Assert.Equal("No video available right now", h.Text(Panel + "/Frame/Notice"));
        h.Press(Panel + "/Frame/BtnClose");
        h.Frames(1);
        Assert.True(h.IsShown("Canvas/StartPanel"));
    }

    [Fact]
    public void A_skipped_video_brings_the_offer_back_without_paying()
    {
        using var h = Open();
        h.Ads.FillVideo();
        h.Press(Panel + "/Frame/BtnWatch");
        // Skipping takes another path than an unverified end: the offer itself returns with a
        // notice, and the closing handler's log line is never written.
        h.Ads.ShownVideo!.Skip();
        h.Ads.ShownVideo!.Close();
        h.Seconds(0.6);
        Assert.True(h.IsShown(Panel));
        Assert.Equal("The video was closed early: no reward", h.Text(Panel + "/Frame/Notice"));
        Assert.Equal(30, h.Store.GetInt("diamonds", -1));
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("OnGetSupplyAdClosed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_effect_with_no_action_only_goes_away()
    {
        using var h = new GameHarness();
        h.Frames(1);
        h.Game.PlayAddEffect("+5", null!);
        var effect = h.Object("Canvas/EffectAddDiamonds").GetComponent<EffectAddDiamonds>()!;
        // Cleared on the effect as well, so collecting meets a null action whatever PlayAddEffect
        // stored.
        effect.m_act = null;
        effect.OnCollect();
        h.Frames(1);
        Assert.Null(GameObject.Find("Canvas/EffectAddDiamonds"));
        Assert.Equal(0, h.Store.GetInt("diamonds", 0));
    }

    [Fact]
    public void A_purchase_while_the_reward_diamonds_fly_shows_the_balance_after_the_purchase()
    {
        // The sums run 200, then 300 with the reward, then 200 after a purchase of 100.
        using var h = HubScreens.HubKit.Hub(HubScreens.HubKit.Store(diamonds: 200));
        h.Press("Canvas/DiamondsPanel/BtnSupply");
        // Watching collects the "+100" at once: the diamonds fly to the balance for a while.
        HubScreens.HubKit.WatchVideo(h, "Canvas/WatchAdPanel/Frame/BtnWatch");
        Assert.Equal(300, h.Store.GetInt("diamonds", -1));
        // The burst must still be in flight here, or the purchase below would not overlap it.
        Assert.NotNull(GameObject.Find("Canvas/DiamondBurst"));
        h.Press("Canvas/StartPanel/BtnLevelUp");
        h.Frames(3);
        h.Press("Canvas/CharactorLevelPanel/Frame/BtnDiamonds");
        Assert.Equal(200, h.Store.GetInt("diamonds", -1));
        // Waits until the burst has ended. A burst that wrote the total from its own start would
        // leave 300 on the hub instead of 200.
        h.Seconds(DiamondBurst.Seconds + 0.2);
        Assert.Null(GameObject.Find("Canvas/DiamondBurst"));
        Assert.Equal("200", h.Text("Canvas/DiamondsPanel/Text"));
    }
}
