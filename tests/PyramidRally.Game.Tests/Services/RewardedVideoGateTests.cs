/*
 * Tests how the reports on a rewarded video turn into one outcome. Gate.Show starts a video, the
 * ad service reports verdicts and the close, and half a second of game time after the first
 * verdict the gate runs its owner's deferred step, which grants or falls back by needReward.
 * GateOwner plays the part of a game screen and counts those outcomes, while the tests load and
 * report the harness's videos by hand. Game time moves only when a test runs frames, so the state
 * can be checked on either side of the step. The last class follows the same path through the
 * free-try panel.
 */
using PyramidRally.Engine;
using PyramidRally.Game.Sdk;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Services;

/// <summary>A gate's owner that counts what its deferred step did.</summary>
public sealed class GateOwner : Behaviour
{
    private RewardedVideoGate? m_gate;
    /// <summary>
    /// Written by the gate through the setter it was given and read by the deferred step; one field
    /// serves all shows of this owner.
    /// </summary>
    public bool needReward;
    public int Grants;
    public int Fallbacks;
    /// <summary>
    /// Stays -1 until a step has run; managed thread ids are positive, so it matches no thread.
    /// </summary>
    public int StepThread = -1;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Built on first use because it needs the owner itself. A verdict goes from the gate to
    /// OnTestAdClosed, back into Gate.Closed, and later to the setter and TestCallback; the
    /// handler's name begins the gate's log lines.
    /// </summary>
    public RewardedVideoGate Gate => m_gate ??= new RewardedVideoGate(this, nameof(OnTestAdClosed), OnTestAdClosed, v => needReward = v, TestCallback);

    public void OnTestAdClosed(bool isEnded) => Gate.Closed(isEnded);

    /// <summary>
    /// Relies on the gate having set needReward for this very show just before the call.
    /// </summary>
    public void TestCallback()
    {
        StepThread = Environment.CurrentManagedThreadId;
        if (needReward) Grants++;
        else Fallbacks++;
    }
}

/// <summary>The rewarded-video gate: each reward granted exactly when its video was verified, and at most once.</summary>
public class RewardedVideoGateTests
{
    /// <summary>
    /// The frame brings the scene up before the owner is added to it. The caller owns the harness
    /// and must dispose it.
    /// </summary>
    private static (GameHarness h, GateOwner owner) Hub()
    {
        var h = new GameHarness();
        h.Frames(1);
        var owner = new GameObject("GateOwner").AddComponent<GateOwner>();
        return (h, owner);
    }

    /// <summary>
    /// The numbers are the expected grants and fallbacks. One true verdict pays whatever its place
    /// among the others, equal verdicts count once, and a close without a verdict gives neither
    /// outcome.
    /// </summary>
    public static TheoryData<string, int, int> Reports => new()
    {
        // Events of one shown video: t/f = verification true/false, c = closed, s = skipped, e = playback error.
        { "t c", 1, 0 },
        { "f c", 0, 1 },
        { "c", 0, 0 },
        { "s c", 0, 0 },
        { "e c", 0, 0 },
        { "t f c", 1, 0 },
        { "f t c", 1, 0 },
        { "t t c", 1, 0 },
        { "f f c", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void One_show_settles_once_with_its_verdict(string events, int grants, int fallbacks)
    {
        var (h, owner) = Hub();
        using var _ = h;
        // Answers the load request that is waiting; without it Show would be refused.
        h.Ads.FillVideo();
        Assert.True(owner.Gate.Show());
        var video = h.Ads.ShownVideo!;
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "t": video.Verify(true); break;
                case "f": video.Verify(false); break;
                case "c": video.Close(); break;
                case "s": video.Skip(); break;
                case "e": video.Error(); break;
            }
        }
        // No frame has run since the reports, so even a closed and verified show must not have
        // paid yet.
        Assert.Equal(0, owner.Grants + owner.Fallbacks);
        // Just past the half second after which a verdict settles the show.
        h.Seconds(0.6);
        Assert.Equal(grants, owner.Grants);
        Assert.Equal(fallbacks, owner.Fallbacks);
        // Goes on past the 5-second load tick to catch a step that would run twice.
        h.Seconds(6);
        Assert.Equal(grants, owner.Grants);
        Assert.Equal(fallbacks, owner.Fallbacks);
        // Every verdict is logged by the closed handler; closing, skipping and errors never reach it.
        var verdicts = events.Count(c => c is 't' or 'f');
        // Counts reports, not outcomes: "t f c" must log two lines although it grants once.
        Assert.Equal(verdicts, h.LogLines.Count(l => l.StartsWith("OnTestAdClosed, isEnded = ", StringComparison.Ordinal)));
        Assert.Equal(grants == 1, owner.needReward);
    }

    [Fact]
    public void Nothing_loaded_logs_shows_the_toast_and_never_calls_back_then_a_loaded_video_plays()
    {
        var (h, owner) = Hub();
        using var _ = h;
        Assert.False(owner.Gate.Show());
        Assert.Equal(1, h.LogCount(AdManager.NotLoaded));
        Assert.True(h.IsShown("Canvas/Toast"));
        Assert.Equal("No video available right now", h.Text("Canvas/Toast/Text"));
        h.Seconds(3);
        Assert.False(h.IsShown("Canvas/Toast"));
        // A refused show must not run the step at all, not even as a fallback.
        Assert.Equal(0, owner.Grants + owner.Fallbacks);
        Assert.Equal(0, h.Ads.VideosShown);

        h.Ads.FillVideo();
        Assert.True(owner.Gate.Show());
        h.Ads.ShownVideo!.WatchToTheEnd();
        h.Seconds(0.6);
        Assert.Equal(1, owner.Grants);
    }

    [Fact]
    public void A_second_show_before_the_next_load_is_refused_until_the_timer_has_loaded_a_new_video()
    {
        var (h, owner) = Hub();
        using var _ = h;
        h.Ads.FillVideo();
        owner.Gate.Show();
        h.Ads.ShownVideo!.WatchToTheEnd();
        // A shown video is used up, so the gate refuses until another has loaded.
        Assert.False(owner.Gate.Show());
        Assert.Equal(1, h.LogCount(AdManager.NotLoaded));
        // The 5-second tick after the close asks for a new video.
        h.Until(() => h.Ads.PendingVideoLoads > 0, 6, "a new video request");
        // The wait above allows 6 seconds, enough for a full 5-second tick period wherever in it
        // the first video closed.
        h.Ads.FillVideo();
        Assert.True(owner.Gate.Show());
        h.Ads.ShownVideo!.WatchToTheEnd();
        h.Seconds(0.6);
        Assert.Equal(2, owner.Grants);
        Assert.Equal(2, h.Ads.VideosShown);
    }

    [Fact]
    public void A_late_verdict_of_an_earlier_video_pays_neither_that_show_nor_the_next()
    {
        var (h, owner) = Hub();
        using var _ = h;
        h.Ads.FillVideo();
        owner.Gate.Show();
        var first = h.Ads.ShownVideo!;
        first.Close();
        h.Until(() => h.Ads.PendingVideoLoads > 0, 6, "a new video request");
        h.Ads.FillVideo();
        owner.Gate.Show();
        var second = h.Ads.ShownVideo!;
        Assert.NotSame(first, second);
        // The gate has to tell the two shows apart. Credited to the second one, this report would
        // make its verdicts true then false, which grants, as in the "t f c" row.
        first.Verify(true);
        second.Verify(false);
        second.Close();
        h.Seconds(0.6);
        Assert.Equal(0, owner.Grants);
        // The fallback belongs to the second video's own false verdict; the first show, closed
        // without one, gives nothing.
        Assert.Equal(1, owner.Fallbacks);
        Assert.False(owner.needReward);
    }

    [Fact]
    public void A_report_of_another_show_cannot_change_what_a_pending_step_reads()
    {
        var (h, owner) = Hub();
        using var _ = h;
        h.Ads.FillVideo();
        h.Ads.FillVideosAtOnce = true;
        // The first video is verified just before the 5-second tick, which loads the next one at once; that one is
        // shown and reported false while the first step is still pending.
        h.Until(() => h.Time > 4.8, 6, "the moment before the tick");
        // Verified at about 4.8 s, the first step is due near 5.3 s. The tick at 5 s loads the
        // next video in between, so the two shows overlap.
        owner.Gate.Show();
        h.Ads.ShownVideo!.Verify(true);
        h.Ads.ShownVideo!.Close();
        h.Until(() => AdManager.IsVideoLoaded, 1, "a new video");
        Assert.Equal(0, owner.Grants + owner.Fallbacks);
        owner.Gate.Show();
        h.Ads.ShownVideo!.Verify(false);
        Assert.False(owner.needReward);
        h.Until(() => owner.Grants + owner.Fallbacks == 2, 2, "both steps");
        // Both steps read the same needReward, so the gate must set it right before each one. Set
        // when the reports came, the second show's false would have spoiled the first show's
        // grant.
        Assert.Equal(1, owner.Grants);
        Assert.Equal(1, owner.Fallbacks);
    }

    // Not inlined, so that no reference to the owner is left on the test's stack.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ShowSettleAndDestroy(GameHarness h, string events)
    {
        var owner = new GameObject("GateOwner").AddComponent<GateOwner>();
        owner.Gate.Show();
        var video = h.Ads.ShownVideo!;
        foreach (var e in events.Split(' '))
        {
            if (e == "t") video.Verify(true);
            else video.Close();
        }
        // Lets the step run before the owner is destroyed, so the gate has no work pending that
        // would need the owner.
        h.Seconds(0.6);
        Assert.Equal(1, owner.Grants);
        EngineObject.Destroy(owner.GameObject);
        h.Frames(1);
        // A weak reference does not keep its target alive, so the caller can ask whether the owner
        // was collected.
        return new WeakReference(owner);
    }

    /// <summary>
    /// In the second case no close is ever reported: the verdict alone settles the show, and the
    /// owner must be let go then too.
    /// </summary>
    [Theory]
    [InlineData("t c")]
    [InlineData("t")]
    public void The_callback_the_ad_service_keeps_after_a_settled_show_does_not_hold_the_owner(string events)
    {
        var h = new GameHarness();
        using var _ = h;
        h.Frames(1);
        h.Ads.FillVideo();
        var owner = ShowSettleAndDestroy(h, events);
        // The service keeps the callback until its next load; the owner and its scene must not live on through it.
        Assert.NotNull(AdManager.videoAdCallback);
        // The first collection may leave objects waiting for their finalizers; once those have
        // run, the second one can free what they still held.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.False(owner.IsAlive);
        // A late report of that show is logged and ignored, as before.
        h.Ads.ShownVideo!.Verify(true);
        Assert.Equal(1, h.LogCount("OnTestAdClosed: no video is waiting for this report; ignored"));
    }

    [Fact]
    public void A_step_whose_owner_is_gone_is_dropped_with_a_log_line()
    {
        var (h, owner) = Hub();
        using var _ = h;
        h.Ads.FillVideo();
        owner.Gate.Show();
        h.Ads.ShownVideo!.WatchToTheEnd();
        // Destroyed inside the half second, with the verified reward still pending.
        EngineObject.Destroy(owner.GameObject);
        h.Seconds(0.6);
        Assert.Equal(0, owner.Grants + owner.Fallbacks);
        Assert.Equal(1, h.LogCount("OnTestAdClosed: the reward is dropped, its screen is gone"));
    }

    [Fact]
    public void Reports_from_other_threads_at_random_moments_pay_exactly_the_verified_shows_on_the_game_thread()
    {
        var (h, owner) = Hub();
        using var _ = h;
        // The fixed seed repeats the same verdicts and delays in each run; only the timing of the
        // threads varies.
        var rng = new Random(12345);
        var gameThread = Environment.CurrentManagedThreadId;
        var expectedGrants = 0;
        var expectedFallbacks = 0;
        for (var round = 0; round < 25; round++)
        {
            h.Until(() => h.Ads.PendingVideoLoads > 0, 6, "a video request");
            var loader = new Thread(() => h.Ads.FillVideo());
            loader.Start();
            loader.Join();
            // The load was reported on another thread, so frames must run before the game thread
            // has taken it in.
            h.Until(() => AdManager.IsVideoLoaded, 1, "the loaded video");
            Assert.True(owner.Gate.Show());
            var video = h.Ads.ShownVideo!;
            // Next leaves out its upper bound, so a show gets 0, 1 or 2 verdicts.
            var verdicts = Enumerable.Range(0, rng.Next(0, 3)).Select(_ => rng.Next(2) == 1).ToArray();
            // One delay of 0 to 2 ms before each verdict and one more before the close.
            var delays = Enumerable.Range(0, verdicts.Length + 1).Select(_ => rng.Next(0, 3)).ToArray();
            // Same rule as the table of reports: {false, true} adds one grant, {false} one
            // fallback, and no verdict adds neither.
            if (verdicts.Any(v => v)) expectedGrants++;
            else if (verdicts.Length > 0) expectedFallbacks++;
            var reporter = new Thread(() =>
            {
                for (var i = 0; i < verdicts.Length; i++)
                {
                    Thread.Sleep(delays[i]);
                    video.Verify(verdicts[i]);
                }
                Thread.Sleep(delays[^1]);
                video.Close();
            });
            reporter.Start();
            // Frames run between the reports, but never the half second after which a first verdict settles the
            // show: a busy machine may hold the reporter back for any time, and game time must not run ahead of it.
            var frames = 0;
            while (reporter.IsAlive)
            {
                // After 20 frames, about 0.33 s if a frame is 1/60 s, the loop only yields, and
                // game time stands still until the reporter is done.
                if (frames++ < 20) h.Frames(1);
                else Thread.Yield();
            }
            reporter.Join();
            h.Seconds(0.6);
            // The totals run on over the rounds and are compared after each, so a wrong payment
            // shows up in its own round.
            Assert.Equal(expectedGrants, owner.Grants);
            Assert.Equal(expectedFallbacks, owner.Fallbacks);
        }
        // Makes sure the seed produced both outcomes; otherwise one of the counts would prove
        // nothing.
        Assert.True(expectedGrants > 0 && expectedFallbacks > 0);
        Assert.Equal(gameThread, owner.StepThread);
    }
}

/// <summary>The free try through its gate: the offer worn only for a verified video, and the match started either way.</summary>
public class FreeTryGateTests
{
    /// <summary>
    /// A false verdict still runs the deferred step, so the match starts in both cases and only the
    /// look differs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_verdict_decides_the_look_and_the_match_starts_either_way(bool verified)
    {
        using var h = new GameHarness();
        h.Frames(1);
        var worn = h.Game.m_clothesMg!.GetCurClothes()!.iId;
        h.Press("Canvas/StartPanel/BtnStart");
        var panel = h.Object("Canvas/FreeTryPanel").GetComponent<FreeTryPanel>()!;
        h.Ads.FillVideo();
        h.Press("Canvas/FreeTryPanel/Frame/BtnFreeTry");
        h.Ads.ShownVideo!.Complete();
        h.Ads.ShownVideo!.Verify(verified);
        h.Ads.ShownVideo!.Close();
        // The match waits for the deferred step, not for the video's close.
        Assert.False(h.Game.m_bStart);
        h.Seconds(0.6);
        Assert.True(h.Game.m_bStart);
        Assert.False(h.IsShown("Canvas/FreeTryPanel"));
        // The offer's clothes type doubles as the clothes id, hence the cast; without a reward the
        // look worn before stays.
        Assert.Equal(verified ? (int)panel.m_clothesType : worn, h.Game.m_clothesMg.GetCurClothes()!.iId);
    }

    [Fact]
    public void A_reward_arriving_after_the_offer_was_declined_changes_nothing()
    {
        using var h = new GameHarness();
        h.Frames(1);
        var worn = h.Game.m_clothesMg!.GetCurClothes()!.iId;
        h.Press("Canvas/StartPanel/BtnStart");
        h.Ads.FillVideo();
        h.Press("Canvas/FreeTryPanel/Frame/BtnFreeTry");
        // Declined while the video is still showing: the match starts at once, and the reward
        // below arrives after it.
        h.Press("Canvas/FreeTryPanel/Frame/BtnGiveup");
        Assert.True(h.Game.m_bStart);
        h.Ads.ShownVideo!.WatchToTheEnd();
        h.Seconds(0.6);
        Assert.Equal(worn, h.Game.m_clothesMg.GetCurClothes()!.iId);
        // The step still runs, finds the match started and leaves only this line.
        Assert.Equal(1, h.LogCount("FreeTryAdCallback: the match has already started; the offer is dropped"));
    }
}
