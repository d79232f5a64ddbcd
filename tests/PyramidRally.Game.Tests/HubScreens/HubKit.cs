using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.HubScreens;

/// <summary>What the hub screens' tests share: a hub on a given store and date, videos watched as a player would, sounds heard.</summary>
internal static class HubKit
{
    public static readonly DateTime Today = new(2026, 12, 24, 10, 30, 0);

    public static GameHarness Hub(MemoryKeyValueStore? store = null, DateTime? now = null)
    {
        var h = new GameHarness(store: store);
        h.Host.FixedNow = now ?? Today;
        h.Frames(2);
        return h;
    }

    public static MemoryKeyValueStore Store(int diamonds = 0, params (string key, string value)[] strings)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("diamonds", diamonds);
        foreach (var (key, value) in strings) store.SetString(key, value);
        return store;
    }

    /// <summary>Opens a hub screen by its hub button and lets its opening animation run.</summary>
    public static void Open(GameHarness h, string hubButton)
    {
        h.Press("Canvas/StartPanel/" + hubButton);
        h.Seconds(0.3);
    }

    /// <summary>Presses a gated button with a video loaded; the video then ends verified or not, and the gate's delay passes.</summary>
    public static void WatchVideo(GameHarness h, string button, bool verified = true)
    {
        // The ad service asks for a new video every few seconds once the last one was shown.
        h.Until(() => AdManager.IsVideoLoaded || h.Ads.PendingVideoLoads > 0, 6, "a video request");
        if (!AdManager.IsVideoLoaded) Assert.NotNull(h.Ads.FillVideo());
        h.Frames(1);
        h.Press(button);
        var video = h.Ads.ShownVideo ?? throw new Xunit.Sdk.XunitException("no video was shown");
        video.Verify(verified);
        video.Close();
        h.Seconds(0.7);
        Collect(h);
    }

    /// <summary>Taps every reward effect on screen, topmost first, as a player would.</summary>
    public static void Collect(GameHarness h)
    {
        for (var i = 0; i < 8 && GameObject.Find("Canvas/EffectAddDiamonds") is not null; i++)
        {
            h.Press("Canvas/EffectAddDiamonds");
            h.Frames(1);
        }
        h.Frames(2);
    }

    public static bool Interactable(GameHarness h, string path) => h.Object(path).GetComponent<Button>()!.Interactable;

    public static int Heard(GameHarness h, string clip) => h.Audio.History.Count(p => p.Clip == clip);

    public static int Diamonds(GameHarness h) => h.Store.GetInt("diamonds", 0);
}
