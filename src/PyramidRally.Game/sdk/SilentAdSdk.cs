/*
 * Reports a successful start and then ignores all further requests, acting as its own loader;
 * ReplayedAdSdk inherits this behaviour.
 */
namespace PyramidRally.Game.Sdk;

/// <summary>A network that never fills a request: nothing ever loads.</summary>
public class SilentAdSdk : IAdSdk, IAdLoader
{
    /// <summary>
    /// Runs the callback before returning, on the caller's thread.
    /// </summary>
    public void Initialize(Action<bool, string> done) => done(true, "no ads");
    public IAdLoader CreateLoader() => this;
    public void RequestPermissions() { }
    public void ShowExpressBanner(object? activity, IExpressAd ad) { }
    public void ShowExpressInterstitial(object? activity, IExpressAd ad) { }
    /// <summary>
    /// The listener hears no error either, so a caller must not block on an answer.
    /// </summary>
    public void LoadRewardVideo(AdRequest request, IRewardVideoLoadListener listener) { }
    public void LoadExpressBanner(AdRequest request, IExpressAdLoadListener listener) { }
    public void LoadExpressInterstitial(AdRequest request, IExpressAdLoadListener listener) { }
}
