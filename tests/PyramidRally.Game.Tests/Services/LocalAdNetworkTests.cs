/*
 * Runs the local ad network against a listener that queues each notification with the id of the
 * thread it came on, so a test can wait for answers raised elsewhere and check their order. Most
 * tests take settings from Fast, bring a video on screen through LoadAndShow, work CloseShow or
 * Skip, and go on reading the same queue. Events leave the queue in the order they entered, so a
 * test has to take them in the order the network sends them. The last two tests use no listener:
 * one reads the settings file, the other plays a whole bot session.
 */
using System.Collections.Concurrent;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game.Tests.Services;

/// <summary>The local network: what it answers, on which thread, and what its controls report.</summary>
public class LocalAdNetworkTests
{
    /// <summary>Records every notification with the thread it came on.</summary>
    private sealed class Ear : IRewardVideoLoadListener, IRewardVideoInteractionListener, IExpressAdLoadListener, IExpressAdInteractionListener
    {
        public readonly BlockingCollection<(string what, int thread)> Events = new();
        public IRewardVideo? Video;
        public IExpressAd? Express;

        /// <summary>
        /// The thread id is taken here, on the notifying thread; taken in Next it would be the
        /// test's own.
        /// </summary>
        private void Add(string what) => Events.Add((what, Environment.CurrentManagedThreadId));

        /// <summary>Waits for the next notification (a missing one fails after a generous wait).</summary>
        public string Next()
        {
            // TryTake returns as soon as an event is there, so the 20 seconds are spent only when
            // one is missing.
            Assert.True(Events.TryTake(out var e, TimeSpan.FromSeconds(20)), "no notification came");
            // A network that called the listener straight from Show or CloseShow, on the test's
            // thread, fails here.
            Assert.NotEqual(Environment.CurrentManagedThreadId, e.thread);
            return e.what;
        }

        public void OnError(int code, string message) => Add("error");
        /// <summary>
        /// Video is set before the event is queued, so a test that has taken "loaded" can already
        /// use it.
        /// </summary>
        public void OnRewardVideoAdLoad(IRewardVideo ad) { Video = ad; Add("loaded"); }
        public void OnExpressRewardVideoAdLoad(IRewardVideo ad) => Add("express loaded");
        public void OnRewardVideoCached() => Add("cached");
        /// <summary>
        /// Both overloads record the same word; a network that called both would queue "cached"
        /// twice and upset the next expected event.
        /// </summary>
        public void OnRewardVideoCached(IRewardVideo ad) => Add("cached");
        public void OnAdShow() => Add("show");
        public void OnAdVideoBarClick() => Add("bar");
        public void OnAdClose() => Add("close");
        public void OnVideoComplete() => Add("complete");
        public void OnVideoError() => Add("video error");
        public void OnRewardVerify(bool verified, int amount, string name) => Add("verify " + verified);
        public void OnSkippedVideo() => Add("skip");
        /// <summary>
        /// The count goes into the text, so "express 1" also checks that exactly one ad was
        /// delivered.
        /// </summary>
        public void OnExpressAdLoad(IReadOnlyList<IExpressAd> ads) { Express = ads[0]; Add("express " + ads.Count); }
        public void OnAdClicked() => Add("clicked");
        public void OnRenderFail(int code, string message) => Add("render fail");
        public void OnRenderSuccess(float width, float height) => Add("rendered");
        public void OnAdRemoved() => Add("removed");
    }

    /// <summary>
    /// Short delays and a 0.05 s video keep the real waiting small. Tests in "local" mode leave
    /// fail at 0.4 and still count on a load, so that rate must have no effect outside "flaky".
    /// </summary>
    private static AdSettings Fast(string mode, double fill = 1, double fail = 0.4) => new()
    {
        Mode = mode,
        FillRate = fill,
        FlakyFailRate = fail,
        LoadDelayMinMs = 0,
        LoadDelayMaxMs = 5,
        VideoSeconds = 0.05,
    };

    /// <summary>
    /// Takes "loaded", "cached" and "show" off the queue, so the caller's next event is the first
    /// one after the show began. The interaction listener must be set before Show, or nobody would
    /// hear "show".
    /// </summary>
    private static IRewardVideo LoadAndShow(LocalAdNetwork net, Ear ear)
    {
        net.CreateLoader().LoadRewardVideo(new AdRequest("v"), ear);
        Assert.Equal("loaded", ear.Next());
        Assert.Equal("cached", ear.Next());
        ear.Video!.SetInteractionListener(ear);
        ear.Video.Show();
        Assert.Equal("show", ear.Next());
        return ear.Video;
    }

    [Fact]
    public void A_watched_video_ends_and_its_close_control_reports_a_true_verdict()
    {
        using var net = new LocalAdNetwork(Fast("local"), headless: false);
        var ear = new Ear();
        LoadAndShow(net, ear);
        // Closing before the end does nothing.
        Assert.Equal("complete", ear.Next());
        // The show stays current after its end: with headless false it waits for CloseShow, which
        // then brings the verdict and the close.
        Assert.True(net.CurrentShow!.Ended);
        net.CloseShow();
        Assert.Equal("verify True", ear.Next());
        Assert.Equal("close", ear.Next());
        Assert.Null(net.CurrentShow);
    }

    [Fact]
    public void Skip_closes_a_playing_video_without_a_verdict()
    {
        var settings = Fast("local");
        // At 60 seconds the video cannot end by itself during the test, so CloseShow meets one
        // that is still playing.
        settings.VideoSeconds = 60;
        using var net = new LocalAdNetwork(settings, headless: false);
        var ear = new Ear();
        LoadAndShow(net, ear);
        // This call must send nothing: a verdict or close raised by it would be queued ahead of
        // the "skip" expected below.
        net.CloseShow();
        net.Skip();
        Assert.Equal("skip", ear.Next());
        Assert.Equal("close", ear.Next());
        Assert.Null(net.CurrentShow);
    }

    [Fact]
    public void Unattended_videos_play_to_the_end_and_close_by_themselves()
    {
        // The fill rate is 0 and LoadAndShow still expects "loaded", so "auto" mode has to fill
        // every request regardless of the rate.
        using var net = new LocalAdNetwork(Fast("auto", fill: 0), headless: true);
        var ear = new Ear();
        LoadAndShow(net, ear);
        Assert.Equal(new[] { "complete", "verify True", "close" }, new[] { ear.Next(), ear.Next(), ear.Next() });
    }

    /// <summary>
    /// Rates of exactly 0 or 1 take chance out. The second case has a full fill rate, so its error
    /// can come only from the flaky failure rate.
    /// </summary>
    [Theory]
    [InlineData("local", 0.0, "error")]
    [InlineData("flaky", 1.0, "error")]
    [InlineData("local", 1.0, "loaded")]
    public void Fill_rate_and_flaky_failures_decide_a_load(string mode, double fill, string first)
    {
        using var net = new LocalAdNetwork(Fast(mode, fill, fail: mode == "flaky" ? 1 : 0), headless: false);
        var ear = new Ear();
        net.CreateLoader().LoadRewardVideo(new AdRequest("v"), ear);
        Assert.Equal(first, ear.Next());
    }

    [Fact]
    public void A_flaky_verdict_can_be_false()
    {
        var settings = Fast("flaky", fail: 0);
        using var net = new LocalAdNetwork(settings, headless: false);
        var ear = new Ear();
        LoadAndShow(net, ear);
        Assert.Equal("complete", ear.Next());
        // The network already holds this settings object. Failure is 0 for the load and 1 by the
        // close, so the verdict must be drawn at closing time from the live settings.
        settings.FlakyFailRate = 1;
        net.CloseShow();
        Assert.Equal("verify False", ear.Next());
    }

    [Fact]
    public void The_banner_rotates_its_creative_with_the_slide_interval_and_an_interstitial_closes_on_its_control()
    {
        using var net = new LocalAdNetwork(Fast("local"), headless: false);
        var ear = new Ear();
        net.CreateLoader().LoadExpressBanner(new AdRequest("b", 540, 50), ear);
        Assert.Equal("express 1", ear.Next());
        var banner = ear.Express!;
        banner.SetInteractionListener(ear);
        banner.SetSlideInterval(1);
        net.ShowExpressBanner(null, banner);
        Assert.Equal("show", ear.Next());
        Assert.Equal("rendered", ear.Next());
        var seen = new HashSet<int>();
        // Polls until each creative has been seen. The cap counts reads, not time; it turns a
        // stuck rotation into a failed assertion instead of an endless loop.
        for (var i = 0; i < 50_000_000 && seen.Count < LocalAdNetwork.Creatives; i++) seen.Add(net.CurrentBanner!.Creative);
        Assert.Equal(LocalAdNetwork.Creatives, seen.Count);

        // A listener of its own keeps the banner's events out of the interstitial's queue, as the
        // banner is still showing.
        var ear2 = new Ear();
        net.CreateLoader().LoadExpressInterstitial(new AdRequest("i"), ear2);
        Assert.Equal("express 1", ear2.Next());
        ear2.Express!.SetInteractionListener(ear2);
        net.ShowExpressInterstitial(null, ear2.Express);
        Assert.Equal("show", ear2.Next());
        Assert.Equal(AdShowKind.Interstitial, net.CurrentShow!.Kind);
        net.CloseShow();
        Assert.Equal("close", ear2.Next());
        Assert.Null(net.CurrentShow);
    }

    [Fact]
    public void Settings_come_from_the_data_folder_file_written_with_defaults_on_the_first_run()
    {
        var dir = Directory.CreateTempSubdirectory("pr-ads").FullName;
        try
        {
            var log = new PyramidRally.Engine.Log();
            var fresh = AdSettings.Load(dir, log);
            Assert.Equal("local", fresh.Mode);
            Assert.True(File.Exists(Path.Combine(dir, AdSettings.FileName)));
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), "{\"mode\":\"flaky\",\"fillRate\":7,\"videoSeconds\":3}");
            var read = AdSettings.Load(dir, log);
            Assert.Equal(AdMode.Flaky, read.ParsedMode);
            // The file's 7 comes back as 1 while its 3 seconds are kept, so a rate above the range
            // is limited, not refused.
            Assert.Equal(1, read.FillRate);
            Assert.Equal(3, read.VideoSeconds);
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), "{ not json");
            Assert.Equal(AdMode.Local, AdSettings.Load(dir, log).ParsedMode);
            // Counted over all three loads: only the unreadable file may log an error, not the
            // missing one or the rate of 7.
            Assert.Equal(1, log.Lines.Count(l => l.Level == PyramidRally.Engine.LogLevel.Error));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_headless_bot_with_unattended_videos_goes_through_every_gate()
    {
        var store = new MemoryKeyValueStore();
        using var session = new GameSession(new GameOptions { Seed = 4, Headless = true, Bot = true, Matches = 3, Ads = "auto" }, null, null, store);
        // Generous: the network answers in real time while the game steps as fast as it can.
        for (var i = 0; i < 2_000_000 && !session.Finished; i++) session.Tick(1 / 60f);
        // The loop's 2,000,000 ticks of 1/60 s are about 33,000 s of game time, a bound that only
        // stops a stuck session.
        Assert.True(session.Finished);
        var lines = session.Engine.Log.Lines.Select(l => l.Text).ToList();
        Assert.Equal("agree", store.GetString("privacy", ""));
        Assert.Equal(3, lines.Count(l => l == "OnMultipleAdClosed, isEnded = True"));
        Assert.Contains("OnStartTakeDancersAdClosed, isEnded = True", lines);
        Assert.Contains("OnFreeTryAdClosed, isEnded = True", lines);
        // The gate and the free try both use the word "dropped" when a reward comes too late, so
        // no such line means no reward was lost.
        Assert.DoesNotContain(lines, l => l.Contains("dropped", StringComparison.Ordinal));
        var videos = session.Autopilot!.Videos!;
        Assert.Equal(3, videos.Collected);
    }
}
