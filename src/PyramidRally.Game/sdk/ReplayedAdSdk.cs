namespace PyramidRally.Game.Sdk;

/// <summary>
/// The network of a replay: it answers nothing itself, because every answer the recorded network gave comes back
/// from the recording at the frame it entered. It keeps the recorded network's mode, which the bot reads.
/// </summary>
public sealed class ReplayedAdSdk : IAdSdk, IAdLoader
{
    public ReplayedAdSdk(string mode) => Mode = mode;

    /// <summary>The recorded network's mode ("local", "auto", "none", "flaky", or "scripted" for a test's network).</summary>
    public string Mode { get; }

    /// <summary>Whether the recorded network's videos ended without a player.</summary>
    public bool VideosEndAlone => Mode is "auto" or "scripted" || Mode.EndsWith(UnattendedSuffix, StringComparison.Ordinal);

    /// <summary>Marks a recorded local or flaky network that played its videos alone (a headless run).</summary>
    public const string UnattendedSuffix = "-unattended";

    /// <summary>The mode a recording names for <paramref name="ads"/>.</summary>
    public static string ModeOf(IAdSdk ads) => ads switch
    {
        LocalAdNetwork local => local.Mode.ToString().ToLowerInvariant() + (local.VideosEndAlone && local.Mode != AdMode.Auto ? UnattendedSuffix : ""),
        ReplayedAdSdk replayed => replayed.Mode,
        _ => "scripted",
    };

    public void Initialize(Action<bool, string> done) { }
    public IAdLoader CreateLoader() => this;
    public void RequestPermissions() { }
    public void ShowExpressBanner(object? activity, IExpressAd ad) { }
    public void ShowExpressInterstitial(object? activity, IExpressAd ad) { }
    public void LoadRewardVideo(AdRequest request, IRewardVideoLoadListener listener) { }
    public void LoadExpressBanner(AdRequest request, IExpressAdLoadListener listener) { }
    public void LoadExpressInterstitial(AdRequest request, IExpressAdLoadListener listener) { }
}
