using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:PyramidRally.Game.AdManager.appId",
    Justification = "The ad network's ids, named by the game's rules; the ad settings file sets them before the service starts.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:PyramidRally.Game.AdManager.bannerAdID",
    Justification = "The ad network's ids, named by the game's rules; the ad settings file sets them before the service starts.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:PyramidRally.Game.AdManager.videoAdID",
    Justification = "The ad network's ids, named by the game's rules; the ad settings file sets them before the service starts.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:PyramidRally.Game.AdManager.interstitialAdID",
    Justification = "The ad network's ids, named by the game's rules; the ad settings file sets them before the service starts.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:PyramidRally.Game.StatisticsManager.appkey",
    Justification = "The statistics service's key, named by the game's rules.")]

// The stand-ins for the advertising and statistics services behave as the real services would: they keep their own
// files, run on a thread of their own and roll their own dice for fill and failures. None of it reaches the match.
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:PyramidRally.Game.Sdk.LocalAdNetwork",
    Justification = "The local ad network stands in for a service with its own thread and its own fill and failure dice.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:PyramidRally.Game.Sdk.AdSettings",
    Justification = "The ad settings file's owner.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:PyramidRally.Game.Sdk.LocalStatistics",
    Justification = "The statistics file's owner.")]
[assembly: SuppressMessage("Performance", "CA1859", Scope = "member", Target = "~M:PyramidRally.Game.Sdk.ScriptedAdSdk.FillExpress(System.Collections.Generic.Queue{PyramidRally.Game.Sdk.IExpressAdLoadListener},System.Int32)~System.Collections.Generic.IReadOnlyList{PyramidRally.Game.Sdk.ScriptedExpressAd}",
    Justification = "A test double; the list it returns is read once.")]
