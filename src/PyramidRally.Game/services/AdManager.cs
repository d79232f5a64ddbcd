using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>The one door to the advertising service: rewarded videos and interstitials.</summary>
public sealed class AdManager : Behaviour
{
    public delegate void VideoActionCallback(bool isEnd);

    public static AdManager? m_inst;
    public static VideoActionCallback? videoAdCallback;

    /// <summary>The advertising service in use; a build without one never has an ad loaded.</summary>
    public static IAdProvider Provider { get; set; } = new NoAdsProvider();

    protected override bool WantsUpdate => false;

    public static AdManager GetInst()
    {
        if (!m_inst.IsAlive())
        {
            var go = new GameObject("AdManager");
            PyramidRally.Engine.Engine.Current.DontDestroyOnLoad(go);
            m_inst = go.AddComponent<AdManager>();
        }
        return m_inst;
    }

    /// <summary>Shows the loaded rewarded video; the callback runs only when the service reports the reward verification.</summary>
    public void ShowVideoAd(VideoActionCallback closeCallback)
    {
        videoAdCallback = closeCallback;
        if (!Provider.TryShowVideo(verified => videoAdCallback?.Invoke(verified)))
            Debug.Log("ShowVideoAd: no rewarded video is loaded");
    }

    public void ShowInterstitialAd() => Provider.TryShowInterstitial();
}
