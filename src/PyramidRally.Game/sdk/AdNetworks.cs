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
        // Headless, the network keeps game time and draws its delays from the run's seed, so a seed replays. So does a
        // screenshot run, which steps as fast as it can with nobody at the window: one seed, one picture.
        var gameTimed = options.Headless || options.Screenshot is not null;
        return new LocalAdNetwork(settings, options.Headless, gameTimed: gameTimed, seed: gameTimed ? options.Seed : null);
    }
}
