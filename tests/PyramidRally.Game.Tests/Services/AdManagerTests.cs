/*
 * Drives the ad service through a harness whose scripted network leaves load requests open until a
 * test answers them with a Fill or Fail call. A first frame comes before the checks, since that
 * frame starts the service and sends its first requests. From then on the service polls on a tick,
 * and the tests step 5.1 seconds to reach the next one. What the service did is read from three
 * places: the requests recorded by the network, the state of the returned ad objects, and the
 * count of matching log lines.
 */
using PyramidRally.Engine;
using PyramidRally.Game.Sdk;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Services;

/// <summary>The ad service's polling, handles and log lines against the scripted network.</summary>
public class AdManagerTests
{
    [Fact]
    public void Start_logs_the_banner_width_requests_a_width_by_50_banner_and_shows_it_once_loaded()
    {
        using var h = new GameHarness();
        // The width is set before the first frame, because that frame reads it for the banner
        // request: 1080 here gives a requested size of 1080 by 50.
        h.Host.ScreenWidth = 1080;
        h.Frames(1);
        Assert.Equal(1, h.LogCount("ExpressBannerAd, width = 1080"));
        Assert.Equal(1, h.LogCount("SDK初始化成功TrueSDK初始化成功信息scripted"));
        var banner = Assert.Single(h.Ads.Requests, r => r.SlotId == AdManager.bannerAdID);
        Assert.Equal((1080f, 50f), (banner.Width, banner.Height));
        Assert.Contains(h.Ads.Requests, r => r.SlotId == AdManager.videoAdID && !r.HasSize);
        Assert.Contains(h.Ads.Requests, r => r.SlotId == AdManager.interstitialAdID && !r.HasSize);

        // No frame runs between the fill and the checks below, so the banner is shown from within
        // the load answer itself, not on a later tick.
        var ad = Assert.Single(h.Ads.FillBanner());
        Assert.Equal(1, h.Ads.BannersShown);
        Assert.Equal(60000, ad.SlideInterval);
        Assert.Equal(1, h.LogCount("express OnAdShow,type:1"));
        Assert.True(h.Ads.PermissionRequests >= 1);

        // Closed, the banner goes for good: no second request, however long the game runs.
        ad.Close();
        Assert.True(ad.IsDisposed);
        Assert.Equal(1, h.LogCount("express OnAdClose,type:1"));
        // Eleven seconds is more than twice the 5.1 that bring the next tick, so a banner request
        // tied to the tick would show up as a second entry.
        h.Seconds(11);
        Assert.Single(h.Ads.Requests, r => r.SlotId == AdManager.bannerAdID);
    }

    [Fact]
    public void Each_tick_without_a_video_asks_again_and_a_loaded_video_stops_the_asking()
    {
        using var h = new GameHarness();
        h.Frames(1);
        // Counts afresh on each call, so it gives the total so far: 1 after the first frame, 2
        // after the failed load and a tick, and still 2 once a video is held.
        int VideoRequests() => h.Ads.Requests.Count(r => r.SlotId == AdManager.videoAdID);
        Assert.Equal(1, VideoRequests());
        h.Ads.FailVideo(20001, "no fill");
        Assert.Equal(1, h.LogCount("OnRewardError: no fill"));
        h.Seconds(5.1);
        Assert.Equal(2, VideoRequests());
        h.Ads.FillVideo();
        Assert.Equal(1, h.LogCount("OnRewardVideoAdLoad"));
        h.Seconds(10);
        Assert.Equal(2, VideoRequests());
    }

    [Fact]
    public void A_second_answer_to_an_earlier_request_does_not_replace_the_video_on_screen()
    {
        using var h = new GameHarness();
        h.Frames(1);
        // The first request is still unanswered when the tick comes, and the tick asks again
        // regardless, which leaves two loads pending.
        h.Seconds(5.1);
        Assert.Equal(2, h.Ads.PendingVideoLoads);
        var held = h.Ads.FillVideo()!;
        var shown = 0;
        AdManager.GetInst().ShowVideoAd(v => shown++);
        // Answers the second request while the first video is showing. The late ad is disposed on
        // arrival and not kept as a spare, which is why IsVideoLoaded is false once the held video
        // ends.
        var extra = h.Ads.FillVideo()!;
        Assert.True(extra.IsDisposed);
        Assert.False(held.IsDisposed);
        held.WatchToTheEnd();
        Assert.Equal(1, shown);
        Assert.True(held.IsDisposed);
        Assert.False(AdManager.IsVideoLoaded);
    }

    [Fact]
    public void The_services_routine_lines_keep_their_level_in_the_log_and_stay_off_the_terminal()
    {
        using var h = new GameHarness();
        h.Frames(1);
        AdManager.GetInst().ShowInterstitialAd();
        // An answer with zero ads still logs OnExpressAdLoad, so this call yields the second of
        // the two lines looked up below; the show request with nothing loaded gave the first.
        Assert.Empty(h.Ads.FillInterstitial(0));
        var lines = h.Engine.Log.Lines;
        // Both sinks are limited to errors, and the lines are errors, so the level alone would let
        // them through. The quiet mark is what holds them back, and verbose lifts it.
        var terminal = new ConsoleLogSink(errorsOnly: true);
        var verbose = new ConsoleLogSink(errorsOnly: true, verbose: true);
        foreach (var text in new[] { AdManager.NotLoaded, "OnExpressAdLoad" })
        {
            var line = Assert.Single(lines, l => l.Text == text);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.True(line.Quiet, text);
            Assert.False(terminal.Shows(line), text);
            Assert.True(verbose.Shows(line), text);
        }
        // The game's own failures still reach the terminal.
        h.Engine.Log.Error("store file x could not be written");
        Assert.True(terminal.Shows(h.Engine.Log.Lines[^1]));
    }

    [Fact]
    public void Interstitial_is_shown_on_request_kept_until_closed_and_then_loaded_again()
    {
        using var h = new GameHarness();
        h.Frames(1);
        var ads = AdManager.GetInst();
        ads.ShowInterstitialAd();
        Assert.Equal(1, h.LogCount(AdManager.NotLoaded));
        // An empty answer leaves no interstitial but does not end the polling: the next tick asks
        // again, and that request is the one filled below.
        Assert.Empty(h.Ads.FillInterstitial(0));
        Assert.Null(ads.Interstitial);
        Assert.Equal(1, h.LogCount("OnExpressAdLoad"));
        h.Seconds(5.1);
        var ad = Assert.Single(h.Ads.FillInterstitial());
        Assert.Same(ad, ads.Interstitial);
        ads.ShowInterstitialAd();
        Assert.Equal(1, h.Ads.InterstitialsShown);
        Assert.Equal(1, h.LogCount("express OnAdShow,type:2"));
        // Showing does not give the ad up: the service keeps the same object until Close, which
        // disposes it and clears the reference.
        Assert.Same(ad, ads.Interstitial);
        ad.Click();
        Assert.Equal(1, h.LogCount("express OnAdClicked,type:2"));
        ad.Close();
        Assert.True(ad.IsDisposed);
        Assert.Null(ads.Interstitial);
        // Taken after the close, so the difference of one is the request made by the tick that
        // finds no interstitial held.
        var before = h.Ads.Requests.Count(r => r.SlotId == AdManager.interstitialAdID);
        h.Seconds(5.1);
        Assert.Equal(before + 1, h.Ads.Requests.Count(r => r.SlotId == AdManager.interstitialAdID));
    }

    [Fact]
    public void A_video_logs_each_of_its_events_and_calls_back_only_on_the_verdict()
    {
        using var h = new GameHarness();
        h.Frames(1);
        var video = h.Ads.FillVideo()!;
        var calls = new List<bool>();
        Assert.True(AdManager.GetInst().ShowVideoAd(calls.Add));
        // Skip, error and complete pass without a callback. The caller hears only from Verify and
        // gets its value, so a verdict of false is passed on too.
        video.BarClick();
        video.Skip();
        video.Error();
        video.Complete();
        Assert.Empty(calls);
        video.Verify(false);
        Assert.Equal(new[] { false }, calls);
        video.Close();
        foreach (var line in new[] { "rewardVideoAd show", "rewardVideoAd bar click", "rewardVideoAd skip", "rewardVideoAd error", "rewardVideoAd complete", "rewardVideoAd verify:False amount:1 name:diamonds", "rewardVideoAd close" })
            Assert.Equal(1, h.LogCount(line));
        // After the next tick cleared the stored callback, a late verdict calls nothing.
        h.Seconds(5.1);
        video.Verify(true);
        Assert.Equal(new[] { false }, calls);
    }

    [Fact]
    public void A_failed_start_is_only_logged_and_loading_goes_on()
    {
        using var h = new GameHarness();
        // Has to be set before the first frame, which runs the initialisation. The video request
        // below shows that loading does not depend on its success.
        h.Ads.InitSucceeds = false;
        h.Frames(1);
        Assert.Equal(1, h.LogCount("SDK初始化失败FalseSDK初始化失败信息scripted failure"));
        Assert.Contains(h.Ads.Requests, r => r.SlotId == AdManager.videoAdID);
    }

    [Fact]
    public void The_service_lives_across_scene_loads_and_is_not_the_object_tagged_GameManager()
    {
        using var h = new GameHarness();
        h.Frames(1);
        var ads = AdManager.GetInst();
        var gm = h.Game;
        Assert.NotSame(gm.GameObject, ads.GameObject);
        Assert.NotEqual("GameManager", ads.GameObject.Tag);
        // The two frames let the requested load take place. The changed h.Game proves that it did,
        // without which finding the same service afterwards would show nothing.
        h.Engine.RequestLoad("MainScene");
        h.Frames(2);
        Assert.NotSame(gm, h.Game);
        Assert.Same(ads, AdManager.GetInst());
        // Assert.Same compares references only, and a reference can outlast a destroyed object, so
        // being alive is checked separately.
        Assert.True(PyramidRally.Engine.EngineObjectExtensions.IsAlive(ads));
    }
}
