using PyramidRally.Engine;
using PyramidRally.Engine.Audio;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game.Tests.Harness;

/// <summary>
/// Boots "MainScene" with the headless backends and a fixed frame time, and lets a test play as a player would:
/// press buttons by path, step frames or seconds, read texts, the store, the sounds and the log.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = FixedStep.Seconds;

    public GameHarness(int seed = 1, MemoryKeyValueStore? store = null, int matches = 0, string systemLanguage = "")
    {
        Store = store ?? new MemoryKeyValueStore();
        Audio = new HeadlessAudioBackend();
        Host = new HeadlessHost { SystemLanguage = systemLanguage };
        Ads = new ScriptedAdSdk();
        Session = new GameSession(new GameOptions { Seed = seed, Headless = true, Matches = matches }, Audio, Host, Store, Ads);
    }

    /// <summary>A store in which the player has already agreed to the privacy terms, so no panel covers the hub.</summary>
    public static MemoryKeyValueStore AgreedStore()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PrivacyPanel.Key, "agree");
        return store;
    }

    public GameSession Session { get; }
    public PyramidRally.Engine.Engine Engine => Session.Engine;
    public MemoryKeyValueStore Store { get; }

    /// <summary>The scripted advertising network: nothing loads until the test fills a request.</summary>
    public ScriptedAdSdk Ads { get; }
    public HeadlessAudioBackend Audio { get; }
    public HeadlessHost Host { get; }
    public GameManager Game => GameManager.GetInst();
    public double Time => Engine.Clock.TimeExact;

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Session.Tick(FrameTime);
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of game time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameTime));

    /// <summary>Steps frames until the condition holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 10, string? what = null)
    {
        var limit = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frames();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"timed out after {maxSeconds} s of game time waiting for {what ?? "the condition"}");
    }

    public GameObject Object(string path) => GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object at \"{path}\"");

    public bool IsShown(string path) => GameObject.Find(path)?.ActiveInHierarchy ?? false;

    /// <summary>Clicks a button as a tap would (it must be shown and interactable).</summary>
    public void Press(string path)
    {
        var button = Object(path).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not a button");
        if (!button.Click()) throw new Xunit.Sdk.XunitException($"\"{path}\" could not be pressed (hidden or not interactable)");
    }

    /// <summary>
    /// A tap through the pointer on the middle of the element (so it lands on whatever is topmost there), over two
    /// frames; while paused the frames step only the interface.
    /// </summary>
    public void Tap(string path, bool paused = false)
    {
        var rect = Object(path).GetComponent<RectTransform>() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not an interface element");
        var canvas = UiLayout.CanvasOf(rect)!;
        var screen = canvas.CanvasToScreen(rect.DisplayedRect.Center);
        Engine.MakeCurrent();
        Engine.Input.SetPointer(screen, true);
        StepOne(paused);
        Engine.Input.SetPointer(screen, false);
        StepOne(paused);
    }

    private void StepOne(bool paused)
    {
        if (paused) Engine.StepInterfaceOnly();
        else Frames(1);
    }

    public string Text(string path) => Object(path).GetComponent<Text>()?.Value ?? throw new Xunit.Sdk.XunitException($"\"{path}\" has no text");

    public int LogCount(string line) => Engine.Log.Count(line);

    public IEnumerable<string> LogLines => Engine.Log.Lines.Select(l => l.Text);

    /// <summary>From the hub to a running match: start, then decline the free try.</summary>
    public void StartMatchDecliningOffer()
    {
        Press("Canvas/StartPanel/BtnStart");
        Press("Canvas/FreeTryPanel/Frame/BtnGiveup");
    }

    public void Dispose() => Session.Dispose();
}
