using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game;

/// <summary>
/// What the bot does about consent and videos: it agrees to the privacy terms, and when the ad network plays its
/// videos unattended (always with --ads auto; headless also with local and flaky) and one is loaded, it multiplies every settlement reward ("x2 ~ x5", then collects the
/// effect), and now and then starts with ten dancers or takes the free try.
/// </summary>
public sealed class BotVideos
{
    /// <summary>How long (game time) the bot waits for a video's reward after it closed, before going on without.</summary>
    public const double Patience = 12;

    /// <summary>How long (game time) it waits for a video to load; headless game time runs far ahead of the network's.</summary>
    public const double LoadPatience = 300;

    public BotVideos(bool useVideos) => UseVideos = useVideos;

    /// <summary>Videos are pressed at all (the network plays them to the end by itself).</summary>
    public bool UseVideos { get; }

    public int Multiplied { get; private set; }
    public int TenDancerStarts { get; private set; }
    public int FreeTries { get; private set; }
    public int Collected { get; private set; }

    public static BotVideos For(IAdSdk ads) => new(EndWithoutPlayer(ads));

    /// <summary>Videos on this network end without a player: anything but the local network waiting for one to watch.</summary>
    public static bool EndWithoutPlayer(IAdSdk ads) => ads switch
    {
        LocalAdNetwork local => local.VideosEndAlone,
        ReplayedAdSdk replayed => replayed.VideosEndAlone,
        _ => true,
    };

    /// <summary>Agrees to the privacy terms when they are asked; true when it pressed.</summary>
    public static bool AgreeToPrivacy() => Press("Canvas/PrivacyPanel/Frame/BtnAgree");

    public bool WantsTenDancers(int match) => UseVideos && match % 3 == 1;

    public bool WantsFreeTry(int match) => UseVideos && match % 2 == 1;

    public static bool VideoReady => AdManager.IsVideoLoaded;

    /// <summary>A video is on screen: the bot waits for it, however long, as a player would.</summary>
    public static bool Watching => AdManager.IsShowingVideo;

    public bool PressTenDancers()
    {
        if (!Press("Canvas/StartPanel/BtnTakeDancers")) return false;
        TenDancerStarts++;
        return true;
    }

    public bool PressFreeTry()
    {
        if (!Press("Canvas/FreeTryPanel/Frame/BtnFreeTry")) return false;
        FreeTries++;
        return true;
    }

    public bool PressMultiply()
    {
        if (!Press("Canvas/OverPanel/BtnMultiple")) return false;
        Multiplied++;
        return true;
    }

    /// <summary>Collects a reward effect on screen; true when it did.</summary>
    public bool CollectEffect()
    {
        if (!Press("Canvas/EffectAddDiamonds")) return false;
        Collected++;
        return true;
    }

    private static bool Press(string path)
    {
        var go = GameObject.Find(path);
        if (go is null || !go.ActiveInHierarchy) return false;
        var button = go.GetComponent<Button>();
        return button is not null && button.Click();
    }
}
