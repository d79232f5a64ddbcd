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

    /// <param name="askPrivacy">Without it, a store with no answer to the privacy terms gets "agree" first (a player who
    /// agreed on an earlier run), so the consent panel does not cover the hub; the consent tests ask.</param>
    /// <param name="buildAheadWhileLoading">Build the dancer reserve while the session loads, as the program does; without
    /// it the first match builds it as it starts, and tests of single rules begin with an empty reserve.</param>
    public GameHarness(int seed = 1, MemoryKeyValueStore? store = null, int matches = 0, string systemLanguage = "", bool askPrivacy = false, bool buildAheadWhileLoading = false)
    {
        Store = store ?? new MemoryKeyValueStore();
        if (!askPrivacy && Store.GetString(PrivacyPanel.Key, "").Length == 0) Store.SetString(PrivacyPanel.Key, "agree");
        Audio = new HeadlessAudioBackend();
        Host = new HeadlessHost { SystemLanguage = systemLanguage };
        Ads = new ScriptedAdSdk();
        Session = new GameSession(new GameOptions { Seed = seed, Headless = true, Matches = matches, BuildAheadWhileLoading = buildAheadWhileLoading }, Audio, Host, Store, Ads);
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

    /// <summary>
    /// Taps a button as a player would: a pointer press and release at its middle, through the hit test the window
    /// uses. Fails when the press lands on anything else (the button is covered, hidden or off screen) or when the
    /// button does not click (not interactable).
    /// </summary>
    public void Press(string path)
    {
        var go = Object(path);
        var button = go.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not a button");
        if (!go.ActiveInHierarchy) throw new Xunit.Sdk.XunitException($"\"{path}\" could not be pressed: it is hidden");
        Engine.MakeCurrent();
        var at = UiSystem.ScreenCentre(go) ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not on a shown canvas");
        var (target, clicked) = Engine.Ui.Tap(at);
        if (target != go) throw new Xunit.Sdk.XunitException($"\"{path}\" could not be pressed: the press at its middle reached {Describe(target)}");
        if (!clicked) throw new Xunit.Sdk.XunitException($"\"{path}\" could not be pressed: it is not interactable");
    }

    /// <summary>A tap at a screen point through the pointer's hit test; what the press reached.</summary>
    public GameObject? TapAt(System.Numerics.Vector2 screen)
    {
        Engine.MakeCurrent();
        return Engine.Ui.Tap(screen).Target;
    }

    /// <summary>
    /// Runs a button's click handlers without the pointer, whatever covers it. Only for tests about the rule behind
    /// a button, not about reaching it.
    /// </summary>
    public void ClickDirectly(string path)
    {
        var button = Object(path).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not a button");
        if (!button.Click()) throw new Xunit.Sdk.XunitException($"\"{path}\" could not be clicked (hidden or not interactable)");
    }

    /// <summary>A key pressed for one frame and let go on the next, as the window reads it; while the game stands
    /// still (the pause menu) the frames step only the interface, as the window does.</summary>
    public void Key(PyramidRally.Engine.Input.Key key)
    {
        Engine.MakeCurrent();
        Engine.Input.SetKey(key, true);
        StepAsWindow();
        Engine.Input.SetKey(key, false);
        StepAsWindow();
    }

    /// <summary>A pad button pressed for one frame and let go on the next, through the world's door as the window sends it.</summary>
    public void Pad(PyramidRally.Engine.Input.PadButton button)
    {
        Engine.MakeCurrent();
        PyramidRally.Engine.Input.InputEvents.PostPadLink(Engine, true);
        PyramidRally.Engine.Input.InputEvents.PostPad(Engine, button, true);
        StepAsWindow();
        PyramidRally.Engine.Input.InputEvents.PostPad(Engine, button, false);
        StepAsWindow();
    }

    /// <summary>One frame as the window runs it: the interface alone while paused, else a game step.</summary>
    public void StepAsWindow()
    {
        if (PauseMenu.Find()?.IsPaused == true) Session.TickInterface();
        else Frames(1);
    }

    /// <summary>The path of the focused button, or "nothing".</summary>
    public string Focused => Describe(Engine.Ui.Focus.Current);

    /// <summary>The path of an object under "Canvas", or "nothing".</summary>
    public static string Describe(GameObject? go)
    {
        if (go is null) return "nothing";
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return "\"" + string.Join("/", names) + "\"";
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
