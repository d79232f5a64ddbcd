namespace PyramidRally.Game.Sdk;

/// <summary>
/// The network of a replay: it answers nothing itself (and the door is shut to live answers while a replay plays),
/// because every answer the recorded network gave comes back from the recording at the frame it entered. It keeps
/// the recorded network's mode, which the bot reads.
/// </summary>
public sealed class ReplayedAdSdk(string mode) : SilentAdSdk
{
    /// <summary>The recorded network's mode ("local", "auto", "none", "flaky", or "scripted" for a test's network).</summary>
    public string Mode { get; } = mode;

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
}
