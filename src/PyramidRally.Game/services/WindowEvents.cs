using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>The window's hot keys that change the world.</summary>
public enum HotKey { Escape, Mute, FullScreen }

/// <summary>
/// What the window tells a world, as events at its door, so a recording holds them and a replay gives them back at
/// the same frame: the hot keys that change it (Esc, M, F11), the window losing focus (the pause menu opens if the
/// player wants that), and the application's pause and resume (the statistics service hears them).
/// </summary>
public static class WindowEvents
{
    public const string Key = "key";
    public const string FocusLost = "focus-lost";
    public const string Lifecycle = "lifecycle";

    /// <summary>Gives the engine's door what these events do.</summary>
    public static void Register(PyramidRally.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Door.Handle(Key, e => Apply((HotKey)e.Number(0), engine));
        engine.Door.Handle(FocusLost, _ => PauseOnFocusLoss(engine));
        engine.Door.Handle(Lifecycle, e => AppLifecycle.Pause(engine, e.Flag(0)));
    }

    /// <summary>A hot key was pressed.</summary>
    public static void Press(PyramidRally.Engine.Engine engine, HotKey key)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Door.Post(WorldEvent.Of(Key, (int)key));
    }

    /// <summary>The window lost the focus.</summary>
    public static void LostFocus(PyramidRally.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Door.Post(new WorldEvent(FocusLost));
    }

    /// <summary>The application was paused (lost focus or minimised) or resumed.</summary>
    public static void Paused(PyramidRally.Engine.Engine engine, bool paused)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Door.Post(WorldEvent.Of(Lifecycle, paused));
    }

    private static void Apply(HotKey key, PyramidRally.Engine.Engine engine)
    {
        switch (key)
        {
            case HotKey.Escape:
                // The topmost screen's way back: a panel closes, the pause menu resumes, the hub and a match open the menu.
                engine.Ui.Focus.Back();
                break;
            case HotKey.Mute:
            case HotKey.FullScreen:
                var s = PlayerSettings.Load(engine.Store);
                s = key == HotKey.Mute ? s with { Muted = !s.Muted } : s with { FullScreen = !s.FullScreen };
                s.Save(engine.Store);
                break;
        }
    }

    private static void PauseOnFocusLoss(PyramidRally.Engine.Engine engine)
    {
        var menu = PauseMenu.Find();
        if (menu is null || menu.IsPaused || !PlayerSettings.Load(engine.Store).PauseOnFocusLoss) return;
        if (GameManager.GetInst().m_bStart) menu.Open();
    }
}
