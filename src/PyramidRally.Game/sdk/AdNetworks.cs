using PyramidRally.Engine;

namespace PyramidRally.Game.Sdk;

/// <summary>Chooses the advertising network of a run from the settings file and the --ads option.</summary>
public static class AdNetworks
{
    public static IAdSdk Create(GameOptions options, string? dataDir, Log log)
    {
        var settings = AdSettings.Load(dataDir, log);
        if (options.Ads is { } mode) settings.Mode = mode;
        AdManager.appId = settings.AppId;
        AdManager.bannerAdID = settings.BannerAdId;
        AdManager.videoAdID = settings.VideoAdId;
        AdManager.interstitialAdID = settings.InterstitialAdId;
        // Headless, the network keeps game time and draws its delays from the run's seed, so a seed replays.
        return new LocalAdNetwork(settings, options.Headless, gameTimed: options.Headless, seed: options.Headless ? options.Seed : null);
    }
}
