using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game;

/// <summary>The four listeners of the network's notifications; each hands its work to the game thread first.</summary>
public sealed partial class AdManager
{
    /// <summary>Results of a rewarded-video load.</summary>
    public sealed class RewardVideoAdListener : IRewardVideoLoadListener
    {
        private readonly AdManager manager;

        public RewardVideoAdListener(AdManager manager) => this.manager = manager;

        public void OnError(int code, string message) => manager.Post(() => Debug.LogRoutineError("OnRewardError: " + message));

        public void OnRewardVideoAdLoad(IRewardVideo ad) => manager.Post(() =>
        {
            Debug.Log("OnRewardVideoAdLoad");
            manager.OnRewardVideoLoaded(ad);
        });

        public void OnExpressRewardVideoAdLoad(IRewardVideo ad) => manager.Post(() => Debug.Log("OnExpressRewardVideoAdLoad"));

        public void OnRewardVideoCached() => manager.Post(() => Debug.Log("OnRewardVideoCached"));

        public void OnRewardVideoCached(IRewardVideo ad) => manager.Post(() => Debug.Log("OnRewardVideoCached RewardVideoAd ad"));
    }

    /// <summary>Events of one shown rewarded video.</summary>
    public sealed class RewardAdInteractionListener : IRewardVideoInteractionListener
    {
        private readonly AdManager manager;

        /// <summary>The callback given when this listener's video was shown.</summary>
        internal VideoActionCallback? callback;

        /// <summary>Told when this listener's video closes.</summary>
        internal Action? onClosed;

        private readonly IRewardVideo? m_video;

        public RewardAdInteractionListener(AdManager manager, IRewardVideo? video = null)
        {
            this.manager = manager;
            m_video = video;
        }

        public void OnAdShow() => manager.Post(() => Debug.Log("rewardVideoAd show"));

        public void OnAdVideoBarClick() => manager.Post(() => Debug.Log("rewardVideoAd bar click"));

        public void OnAdClose() => manager.Post(() =>
        {
            Debug.Log("rewardVideoAd close");
            manager.OnRewardVideoClosed(m_video);
            var closed = onClosed;
            onClosed = null;
            closed?.Invoke();
        });

        public void OnSkippedVideo() => manager.Post(() => Debug.Log("rewardVideoAd skip"));

        public void OnVideoComplete() => manager.Post(() => Debug.Log("rewardVideoAd complete"));

        public void OnVideoError() => manager.Post(() => Debug.LogRoutineError("rewardVideoAd error"));

        public void OnRewardVerify(bool verified, int amount, string name) => manager.Post(() =>
        {
            Debug.Log("rewardVideoAd verify:" + Flag(verified) + " amount:" + amount.ToString(CultureInfo.InvariantCulture) + " name:" + name);
            // Only the requester of this very video hears its verdict: once the next load has begun (the stored
            // callback cleared) or another video was shown, a late verdict calls nothing.
            var stored = videoAdCallback;
            if (stored is null) return;
            if (callback is not null && !ReferenceEquals(stored, callback))
            {
                Debug.Log("rewardVideoAd verify: a late verdict of an earlier video is ignored");
                return;
            }
            stored(verified);
        });
    }

    /// <summary>Results of a banner (type 1) or interstitial (type 2) load.</summary>
    public sealed class ExpressAdListener : IExpressAdLoadListener
    {
        public readonly AdManager manager;
        public readonly int type;

        public ExpressAdListener(AdManager manager, int type)
        {
            this.manager = manager;
            this.type = type;
        }

        public void OnError(int code, string message) => manager.Post(() => Debug.LogRoutineError("onExpressAdError: " + message));

        public void OnExpressAdLoad(IReadOnlyList<IExpressAd> ads)
        {
            var copy = ads.ToArray();
            manager.Post(() =>
            {
                Debug.LogRoutineError("OnExpressAdLoad");
                manager.OnExpressLoaded(type, copy);
            });
        }
    }

    /// <summary>Events of a shown banner (type 1) or interstitial (type 2).</summary>
    public sealed class ExpressAdInteractionListener : IExpressAdInteractionListener
    {
        public readonly AdManager manager;
        public readonly int type;

        public ExpressAdInteractionListener(AdManager manager, int type)
        {
            this.manager = manager;
            this.type = type;
        }

        private void Line(string text) => manager.Post(() => Debug.LogRoutineError(text + type.ToString(CultureInfo.InvariantCulture)));

        public void OnAdClicked() => Line("express OnAdClicked,type:");

        public void OnAdShow() => Line("express OnAdShow,type:");

        public void OnRenderFail(int code, string message) => Line("express OnAdViewRenderError,type:");

        public void OnRenderSuccess(float width, float height) => Line("express OnAdViewRenderSucc,type:");

        public void OnAdRemoved() => Line("express onAdRemoved,type:");

        public void OnAdClose() => manager.Post(() =>
        {
            Debug.LogRoutineError("express OnAdClose,type:" + type.ToString(CultureInfo.InvariantCulture));
            manager.OnExpressClosed(type);
        });
    }
}
