using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game;

/// <summary>What the network told one of the service's listeners; the number of an ad answer event.</summary>
public enum AdAnswerKind
{
    Initialized, LoadError, VideoLoaded, ExpressVideoLoaded, VideoCached, VideoCachedAd,
    Show, BarClick, Close, Skip, Complete, VideoError, Verify,
    ExpressLoaded, ExpressClicked, ExpressShow, ExpressRenderFail, ExpressRenderSuccess, ExpressRemoved, ExpressClose,
}

/// <summary>
/// The listeners of the network's notifications. Each one only turns what it heard into an answer event at the
/// world's door (see <see cref="AdManager.Answer"/>); the answer's work is done by <c>Apply</c> when the event enters
/// the world, on the game thread, at a frame boundary, and is recorded there.
/// </summary>
public sealed partial class AdManager
{
    /// <summary>A listener the service made; it is told the answers addressed to it as they enter the world.</summary>
    internal interface IAnswered
    {
        void Apply(AdAnswerKind kind, bool flag, int number, string text, object? subject);
    }

    /// <summary>Results of a rewarded-video load.</summary>
    public sealed class RewardVideoAdListener : IRewardVideoLoadListener, IAnswered
    {
        private readonly AdManager manager;
        private readonly int m_id;

        public RewardVideoAdListener(AdManager manager)
        {
            this.manager = manager;
            m_id = manager.Register(this);
        }

        public void OnError(int code, string message) => manager.Answer(m_id, AdAnswerKind.LoadError, number: code, text: message);
        public void OnRewardVideoAdLoad(IRewardVideo ad) => manager.Answer(m_id, AdAnswerKind.VideoLoaded, subject: ad);
        public void OnExpressRewardVideoAdLoad(IRewardVideo ad) => manager.Answer(m_id, AdAnswerKind.ExpressVideoLoaded);
        public void OnRewardVideoCached() => manager.Answer(m_id, AdAnswerKind.VideoCached);
        public void OnRewardVideoCached(IRewardVideo ad) => manager.Answer(m_id, AdAnswerKind.VideoCachedAd);

        void IAnswered.Apply(AdAnswerKind kind, bool flag, int number, string text, object? subject)
        {
            switch (kind)
            {
                case AdAnswerKind.LoadError: Debug.LogRoutineError("OnRewardError: " + text); break;
                case AdAnswerKind.VideoLoaded:
                    Debug.Log("OnRewardVideoAdLoad");
                    manager.OnRewardVideoLoaded((IRewardVideo)(subject ?? new ReplayedVideo()));
                    break;
                case AdAnswerKind.ExpressVideoLoaded: Debug.Log("OnExpressRewardVideoAdLoad"); break;
                case AdAnswerKind.VideoCached: Debug.Log("OnRewardVideoCached"); break;
                case AdAnswerKind.VideoCachedAd: Debug.Log("OnRewardVideoCached RewardVideoAd ad"); break;
            }
        }
    }

    /// <summary>Events of one shown rewarded video.</summary>
    public sealed class RewardAdInteractionListener : IRewardVideoInteractionListener, IAnswered
    {
        private readonly AdManager manager;
        private readonly int m_id;

        // The callback given when this listener's video was shown, held weakly: the service keeps every listener it
        // made, and a strong hold would keep the requester (and with it a whole finished scene) alive for good.
        private WeakReference<VideoActionCallback>? m_callback;

        /// <summary>The callback given when this listener's video was shown (null once the requester is gone).</summary>
        internal VideoActionCallback? callback
        {
            get => m_callback is not null && m_callback.TryGetTarget(out var c) ? c : null;
            set => m_callback = value is null ? null : new WeakReference<VideoActionCallback>(value);
        }

        /// <summary>Told when this listener's video closes.</summary>
        internal Action? onClosed;

        private readonly IRewardVideo? m_video;

        public RewardAdInteractionListener(AdManager manager, IRewardVideo? video = null)
        {
            this.manager = manager;
            m_video = video;
            m_id = manager.Register(this);
        }

        public void OnAdShow() => manager.Answer(m_id, AdAnswerKind.Show);
        public void OnAdVideoBarClick() => manager.Answer(m_id, AdAnswerKind.BarClick);
        public void OnAdClose() => manager.Answer(m_id, AdAnswerKind.Close);
        public void OnSkippedVideo() => manager.Answer(m_id, AdAnswerKind.Skip);
        public void OnVideoComplete() => manager.Answer(m_id, AdAnswerKind.Complete);
        public void OnVideoError() => manager.Answer(m_id, AdAnswerKind.VideoError);
        public void OnRewardVerify(bool verified, int amount, string name) => manager.Answer(m_id, AdAnswerKind.Verify, verified, amount, name);

        void IAnswered.Apply(AdAnswerKind kind, bool flag, int number, string text, object? subject)
        {
            switch (kind)
            {
                case AdAnswerKind.Show: Debug.Log("rewardVideoAd show"); break;
                case AdAnswerKind.BarClick: Debug.Log("rewardVideoAd bar click"); break;
                case AdAnswerKind.Skip: Debug.Log("rewardVideoAd skip"); break;
                case AdAnswerKind.Complete: Debug.Log("rewardVideoAd complete"); break;
                case AdAnswerKind.VideoError: Debug.LogRoutineError("rewardVideoAd error"); break;
                case AdAnswerKind.Close:
                    Debug.Log("rewardVideoAd close");
                    manager.OnRewardVideoClosed(m_video);
                    var closed = onClosed;
                    onClosed = null;
                    closed?.Invoke();
                    break;
                case AdAnswerKind.Verify:
                    Debug.Log("rewardVideoAd verify:" + Flag(flag) + " amount:" + number.ToString(CultureInfo.InvariantCulture) + " name:" + text);
                    // Only the requester of this very video hears its verdict: once the next load has begun (the stored
                    // callback cleared) or another video was shown, a late verdict calls nothing.
                    var stored = videoAdCallback;
                    if (stored is null) return;
                    if (m_callback is not null && !ReferenceEquals(stored, callback))
                    {
                        Debug.Log("rewardVideoAd verify: a late verdict of an earlier video is ignored");
                        return;
                    }
                    stored(flag);
                    break;
            }
        }
    }

    /// <summary>Results of a banner (type 1) or interstitial (type 2) load.</summary>
    public sealed class ExpressAdListener : IExpressAdLoadListener, IAnswered
    {
        public readonly AdManager manager;
        public readonly int type;
        private readonly int m_id;

        public ExpressAdListener(AdManager manager, int type)
        {
            this.manager = manager;
            this.type = type;
            m_id = manager.Register(this);
        }

        public void OnError(int code, string message) => manager.Answer(m_id, AdAnswerKind.LoadError, number: code, text: message);

        public void OnExpressAdLoad(IReadOnlyList<IExpressAd> ads) =>
            // Only the first ad is used; the count comes along so an empty list stays empty in a replay.
            manager.Answer(m_id, AdAnswerKind.ExpressLoaded, number: ads.Count, subject: ads.Count > 0 ? ads[0] : null);

        void IAnswered.Apply(AdAnswerKind kind, bool flag, int number, string text, object? subject)
        {
            if (kind == AdAnswerKind.LoadError)
            {
                Debug.LogRoutineError("onExpressAdError: " + text);
                return;
            }
            if (kind != AdAnswerKind.ExpressLoaded) return;
            Debug.LogRoutineError("OnExpressAdLoad");
            var ads = number <= 0 ? Array.Empty<IExpressAd>() : new[] { (IExpressAd)(subject ?? new ReplayedExpressAd()) };
            manager.OnExpressLoaded(type, ads);
        }
    }

    /// <summary>Events of a shown banner (type 1) or interstitial (type 2).</summary>
    public sealed class ExpressAdInteractionListener : IExpressAdInteractionListener, IAnswered
    {
        public readonly AdManager manager;
        public readonly int type;
        private readonly int m_id;

        public ExpressAdInteractionListener(AdManager manager, int type)
        {
            this.manager = manager;
            this.type = type;
            m_id = manager.Register(this);
        }

        public void OnAdClicked() => manager.Answer(m_id, AdAnswerKind.ExpressClicked);
        public void OnAdShow() => manager.Answer(m_id, AdAnswerKind.ExpressShow);
        public void OnRenderFail(int code, string message) => manager.Answer(m_id, AdAnswerKind.ExpressRenderFail);
        public void OnRenderSuccess(float width, float height) => manager.Answer(m_id, AdAnswerKind.ExpressRenderSuccess);
        public void OnAdRemoved() => manager.Answer(m_id, AdAnswerKind.ExpressRemoved);
        public void OnAdClose() => manager.Answer(m_id, AdAnswerKind.ExpressClose);

        void IAnswered.Apply(AdAnswerKind kind, bool flag, int number, string text, object? subject)
        {
            var line = kind switch
            {
                AdAnswerKind.ExpressClicked => "express OnAdClicked,type:",
                AdAnswerKind.ExpressShow => "express OnAdShow,type:",
                AdAnswerKind.ExpressRenderFail => "express OnAdViewRenderError,type:",
                AdAnswerKind.ExpressRenderSuccess => "express OnAdViewRenderSucc,type:",
                AdAnswerKind.ExpressRemoved => "express onAdRemoved,type:",
                AdAnswerKind.ExpressClose => "express OnAdClose,type:",
                _ => null,
            };
            if (line is null) return;
            Debug.LogRoutineError(line + type.ToString(CultureInfo.InvariantCulture));
            if (kind == AdAnswerKind.ExpressClose) manager.OnExpressClosed(type);
            if (kind == AdAnswerKind.ExpressRenderFail) manager.OnExpressRenderFailed(type);
        }
    }

    /// <summary>The network's answer to initialisation.</summary>
    private sealed class InitListener : IAnswered
    {
        public InitListener(AdManager manager) => Id = manager.Register(this);

        public int Id { get; }

        void IAnswered.Apply(AdAnswerKind kind, bool flag, int number, string text, object? subject) => callbackMethod(flag, text);
    }

    /// <summary>A replay's stand-in for a video the recorded network loaded: the recorded answers play its part.</summary>
    private sealed class ReplayedVideo : IRewardVideo
    {
        public void SetInteractionListener(IRewardVideoInteractionListener listener) { }
        public void Show() { }
        public void Dispose() { }
    }

    /// <summary>A replay's stand-in for a loaded banner or interstitial.</summary>
    private sealed class ReplayedExpressAd : IExpressAd
    {
        public void SetInteractionListener(IExpressAdInteractionListener listener) { }
        public void SetSlideInterval(int milliseconds) { }
        public void Dispose() { }
    }
}
