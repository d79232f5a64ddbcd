/*
 * Drives a whole game through GameHarness to the settlement panel, then leaves it by the
 * multiplying video or by Continue. Tests that check a payment read the pending reward and the
 * stored "diamonds" balance right after PlayToSettlement, before any press, so expected values are
 * built from that run's own numbers. A video's result is handled in a deferred step, so tests run
 * time on after it closes before looking at the store. The place reward is paid on the way to the
 * hub, on top of whatever the video paid.
 */
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Services;

/// <summary>"x2 ~ x5" at the settlement: the video, the effect, and the hub with the raised balance.</summary>
public class SettlementVideoTests
{
    /// <summary>
    /// Starts a match from the hub and returns once the settlement panel is up. Nothing is
    /// collected yet at that point, so callers can still read the unpaid reward and the balance
    /// before it.
    /// </summary>
    private static void PlayToSettlement(GameHarness h)
    {
        h.Frames(1);
        h.StartMatchDecliningOffer();
        // Cuts the running match short, so that the settlement arrives within the wait below.
        h.Game.m_totalTime = 2;
        h.Until(() => h.IsShown("Canvas/OverPanel"), 5, "the settlement");
    }

    [Fact]
    public void A_verified_video_pays_the_multiplied_reward_once_and_collecting_continues_to_the_hub()
    {
        using var h = new GameHarness();
        PlayToSettlement(h);
        var reward = h.Game.m_tempSelfDiamonds;
        var balance = h.Store.GetInt("diamonds", -1);
        h.Ads.FillVideo();
        h.Press("Canvas/OverPanel/BtnMultiple");
        h.Ads.ShownVideo!.WatchToTheEnd();
        // Outlasts the half second by which the video's result is deferred; checked sooner, the
        // effect would not be there yet.
        h.Seconds(0.6);
        var text = h.Text("Canvas/EffectAddDiamonds/Frame/Text");
        Assert.Contains(text, new[] { "x2", "x5" });
        // The multiplier is chosen at run time, so the test accepts either and takes the sums that
        // follow from the text on screen.
        var multiplier = text == "x5" ? 5 : 2;
        Assert.Equal(balance + reward * multiplier, h.Store.GetInt("diamonds", -1));
        // Beside the multiplier, what it is worth.
        Assert.True(h.IsShown("Canvas/EffectAddDiamonds/Frame/Amount"));
        Assert.Equal("+" + reward * multiplier, h.Text("Canvas/EffectAddDiamonds/Frame/Amount"));

        // A second verified video in the same settlement pays nothing more.
        h.Until(() => h.Ads.PendingVideoLoads > 0, 6, "a new request");
        h.Ads.FillVideo();
        // Calls the handler itself, so the check on paying twice does not depend on whether the
        // button still takes a press.
        h.Game.OnMultiple();
        h.Ads.ShownVideo!.WatchToTheEnd();
        h.Seconds(0.6);
        Assert.Equal(balance + reward * multiplier, h.Store.GetInt("diamonds", -1));

        // An interstitial is ready, so skipping it on the way out is the game's choice, not a lack of one.
        Assert.NotEmpty(h.Ads.FillInterstitial());
        // Kept to compare after collecting: the hub comes with a new game object, and h.Game then
        // returns that one.
        var gm = h.Game;
        h.Press("Canvas/EffectAddDiamonds");
        h.Frames(2);
        Assert.NotSame(gm, h.Game);
        Assert.True(h.IsShown("Canvas/StartPanel"));
        // The place reward joins the multiplied one. With a balance of 100, a reward of 10 and x2,
        // the store holds 120 after the video and 130 here.
        Assert.Equal(balance + reward * (multiplier + 1), h.Store.GetInt("diamonds", -1));
        // The hub's balance counts up to its new value.
        var shown = (balance + reward * (multiplier + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        h.Until(() => h.Text("Canvas/DiamondsPanel/Text") == shown, 5, "the balance to count up to " + shown);
        // Asking for the video skips the interstitial on the way out.
        Assert.Equal(0, h.Ads.InterstitialsShown);
    }

    [Fact]
    public void Multiply_with_no_video_shows_the_toast_and_continue_still_pays_the_place_reward_once()
    {
        using var h = new GameHarness();
        PlayToSettlement(h);
        var reward = h.Game.m_tempSelfDiamonds;
        var balance = h.Store.GetInt("diamonds", -1);
        h.Press("Canvas/OverPanel/BtnMultiple");
        Assert.Equal(1, h.LogCount(AdManager.NotLoaded));
        Assert.True(h.IsShown("Canvas/Toast"));
        Assert.NotEmpty(h.Ads.FillInterstitial());
        h.Press("Canvas/OverPanel/BtnContinue");
        h.Frames(2);
        Assert.Equal(balance + reward, h.Store.GetInt("diamonds", -1));
        // The press on the multiply button counts as asking for a video even though none was
        // shown. An interstitial was loaded before Continue, so zero shown means it was skipped.
        Assert.Equal(0, h.Ads.InterstitialsShown);
    }

    [Fact]
    public void Continuing_without_asking_for_a_video_shows_the_loaded_interstitial()
    {
        using var h = new GameHarness();
        PlayToSettlement(h);
        Assert.NotEmpty(h.Ads.FillInterstitial());
        h.Press("Canvas/OverPanel/BtnContinue");
        h.Frames(2);
        Assert.Equal(1, h.Ads.InterstitialsShown);
    }

    /// <summary>
    /// Both cases close the video and press Continue before the deferred step can run. Verified,
    /// the player gets the multiplied reward plus the place reward; unverified, only the place
    /// reward.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Continue_pressed_while_a_verified_video_waits_for_its_step_pays_the_multiplied_reward_at_once(bool verified)
    {
        using var h = new GameHarness();
        PlayToSettlement(h);
        var reward = h.Game.m_tempSelfDiamonds;
        var balance = h.Store.GetInt("diamonds", -1);
        var commits = new List<int>();
        // Subscribed after the starting balance is read, so the list holds the balance as it stood
        // at each later commit.
        h.Store.Committed += () => commits.Add(h.Store.GetInt("diamonds", -1));
        h.Ads.FillVideo();
        h.Press("Canvas/OverPanel/BtnMultiple");
        var video = h.Ads.ShownVideo!;
        video.Verify(verified);
        video.Close();
        // Inside the gate's half second, the player goes on.
        h.Frames(3);
        h.Press("Canvas/OverPanel/BtnContinue");
        // Runs well past the half second, so a deferred step that still fired would show up as a
        // second payment or as the "dropped" line.
        h.Seconds(1);

        Assert.Equal(0, h.LogCount("OnMultipleAdClosed: the reward is dropped, its screen is gone"));
        var paid = h.Store.GetInt("diamonds", -1) - balance;
        if (verified)
        {
            // x2 plus the place reward makes 3 times the reward, x5 plus it makes 6 times.
            Assert.Contains(paid, new[] { reward * 3, reward * 6 });
            Assert.Equal(1, h.LogCount("OnMultipleAdClosed: settled at once, its screen is going"));
            // The multiplied reward and the place reward land in one write: no commit holds one without the other.
            Assert.NotEmpty(commits);
            // Assert.All passes on an empty list, hence the check for entries first. With a
            // balance of 100, a reward of 10 and x2, each recorded value must be 130; 110 or 120
            // would be a half-paid state.
            Assert.All(commits, c => Assert.Equal(balance + paid, c));
        }
        else Assert.Equal(reward, paid);
        Assert.True(h.IsShown("Canvas/StartPanel"));
    }

    [Fact]
    public void The_settlement_shows_the_balance_with_the_picked_up_diamonds_in_it()
    {
        using var h = new GameHarness(store: HubStore(250));
        PlayToSettlement(h);
        h.Frames(1);
        Assert.True(h.IsShown("Canvas/OverPanel/Balance"));
        Assert.Equal(h.Store.GetInt("diamonds", -1).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Text("Canvas/OverPanel/Balance/Text"));
        // Diamonds picked up during the match may raise the balance, so only the starting 250 is
        // certain as a lower bound.
        Assert.True(h.Store.GetInt("diamonds", -1) >= 250);
    }

    [Fact]
    public void Back_on_the_hub_the_balance_counts_up_only_once_the_interstitial_has_closed()
    {
        using var h = new GameHarness(store: HubStore(100));
        h.Frames(1);
        // The condition also acts: each evaluation tries to fill a waiting interstitial request.
        // It ends when one was filled or when the ad manager already holds an interstitial.
        h.Until(() => h.Ads.FillInterstitial().Count > 0 || AdManager.GetInst().Interstitial is not null, 6, "an interstitial load");
        PlayToSettlement(h);
        var reward = h.Game.m_tempSelfDiamonds;
        var before = h.Store.GetInt("diamonds", -1);
        h.Press("Canvas/OverPanel/BtnContinue");
        h.Frames(2);
        Assert.Equal(1, h.Ads.InterstitialsShown);
        Assert.Equal(before + reward, h.Store.GetInt("diamonds", -1));
        var start = h.Text("Canvas/DiamondsPanel/Text");
        // Longer than a full count-up, so an unchanged text proves that the count is waiting for
        // the interstitial and is not merely slow.
        h.Seconds(BalanceCountUp.Duration + 1);
        Assert.Equal(start, h.Text("Canvas/DiamondsPanel/Text"));

        h.Ads.ShownInterstitial!.Close();
        h.Frames(2);
        var final = (before + reward).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Two frames after closing, the text must still be on its way; this catches a balance that
        // jumps straight to its final value.
        Assert.NotEqual(final, h.Text("Canvas/DiamondsPanel/Text"));
        h.Seconds(BalanceCountUp.Duration + 0.2);
        Assert.Equal(final, h.Text("Canvas/DiamondsPanel/Text"));
    }

    /// <summary>
    /// The balance is in the store before the harness is built on it, so the game starts up with
    /// it.
    /// </summary>
    private static Engine.Storage.MemoryKeyValueStore HubStore(int diamonds)
    {
        var store = GameHarness.AgreedStore();
        store.SetInt("diamonds", diamonds);
        return store;
    }
}
