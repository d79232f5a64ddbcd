namespace PyramidRally.Game.Sdk;

/// <summary>
/// What the game asks of an advertising network. Every notification (the listener calls) may arrive on a thread of
/// the network's own; whoever listens hands them to the game thread before touching anything of the game.
/// </summary>
public interface IAdSdk
{
    /// <summary>Starts the network; <paramref name="done"/> reports success and a message.</summary>
    void Initialize(Action<bool, string> done);

    /// <summary>Makes the loader that requests ads.</summary>
    IAdLoader CreateLoader();

    /// <summary>Asks the host for what the network needs (nothing on the desktop).</summary>
    void RequestPermissions();

    /// <summary>Shows a loaded express ad as a banner strip at the bottom of the window.</summary>
    void ShowExpressBanner(object? activity, IExpressAd ad);

    /// <summary>Shows a loaded express ad as an interstitial over the window.</summary>
    void ShowExpressInterstitial(object? activity, IExpressAd ad);
}

/// <summary>An ad request: a slot id and, for express ads, the accepted view size in pixels (0 when not given).</summary>
public sealed record AdRequest(string SlotId, float Width = 0, float Height = 0)
{
    public bool HasSize => Width > 0 && Height > 0;
}

public interface IAdLoader
{
    void LoadRewardVideo(AdRequest request, IRewardVideoLoadListener listener);
    void LoadExpressBanner(AdRequest request, IExpressAdLoadListener listener);
    void LoadExpressInterstitial(AdRequest request, IExpressAdLoadListener listener);
}

/// <summary>A loaded rewarded video.</summary>
public interface IRewardVideo
{
    void SetInteractionListener(IRewardVideoInteractionListener listener);
    void Show();
    void Dispose();
}

/// <summary>A loaded express ad (banner or interstitial).</summary>
public interface IExpressAd
{
    void SetInteractionListener(IExpressAdInteractionListener listener);

    /// <summary>How often a banner changes its creative, in milliseconds.</summary>
    void SetSlideInterval(int milliseconds);

    void Dispose();
}

public interface IRewardVideoLoadListener
{
    void OnError(int code, string message);
    void OnRewardVideoAdLoad(IRewardVideo ad);
    void OnExpressRewardVideoAdLoad(IRewardVideo ad);
    void OnRewardVideoCached();
    void OnRewardVideoCached(IRewardVideo ad);
}

public interface IRewardVideoInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoError();

    /// <summary>The network's verdict on the reward of the shown video.</summary>
    void OnRewardVerify(bool verified, int amount, string name);

    void OnSkippedVideo();
}

public interface IExpressAdLoadListener
{
    void OnError(int code, string message);

    /// <summary>The loaded ads; the list may be empty.</summary>
    void OnExpressAdLoad(IReadOnlyList<IExpressAd> ads);
}

public interface IExpressAdInteractionListener
{
    void OnAdClicked();
    void OnAdShow();
    void OnRenderFail(int code, string message);
    void OnRenderSuccess(float width, float height);
    void OnAdClose();
    void OnAdRemoved();
}
