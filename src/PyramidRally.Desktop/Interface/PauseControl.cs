using Raylib_cs;
using PyramidRally.Desktop.Audio;
using PyramidRally.Desktop.Platform;
using PyramidRally.Game;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Interface;

/// <summary>
/// The window's side of the pause menu and the settings: Esc opens and closes the menu, M mutes, F11 switches full
/// screen (both kept in the player's settings); the settings' mute and full screen are applied to the window, and
/// the game pauses when the window loses focus if the player wants that.
/// </summary>
internal sealed class PauseControl
{
    private readonly GameSession m_session;
    private readonly RaylibAudioBackend m_audio;
    private bool m_wasFocused = true;

    public PauseControl(GameSession session, RaylibAudioBackend audio)
    {
        m_session = session;
        m_audio = audio;
    }

    public PlayerSettings Settings { get; private set; } = PlayerSettings.Default;

    /// <summary>The pause menu (or the settings opened from it) is showing: only the interface steps.</summary>
    public bool IsPaused
    {
        get
        {
            m_session.Engine.MakeCurrent();
            return PauseMenu.Find()?.IsPaused ?? false;
        }
    }

    /// <summary>
    /// The frame's hot keys: M and F11 (kept in the player's settings) change the world, so they enter it as events
    /// at its door. Esc is the world's own: it reaches the topmost screen's way back with the frame's keys.
    /// </summary>
    public void Keys(KeyQueue keys)
    {
        var engine = m_session.Engine;
        if (keys.Pressed(KeyboardKey.M)) WindowEvents.Press(engine, HotKey.Mute);
        if (keys.Pressed(KeyboardKey.F11)) WindowEvents.Press(engine, HotKey.FullScreen);
    }

    /// <summary>Once a frame: the stored settings onto the window and the sound.</summary>
    public void Apply(bool applyWindow)
    {
        var engine = m_session.Engine;
        engine.MakeCurrent();
        Settings = PlayerSettings.Load(engine.Store);
        var paused = IsPaused;
        m_audio.Muted = paused || Settings.Muted;
        if (applyWindow && Settings.FullScreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        var focused = IsWindowFocused();
        // The world decides (from the player's settings and whether a match runs) whether the menu opens.
        if (m_wasFocused && !focused) WindowEvents.LostFocus(engine);
        m_wasFocused = focused;
    }

    /// <summary>A frame of the game, or, while paused, a frame of the interface alone.</summary>
    public void Step(float dt)
    {
        if (IsPaused && m_session.Playback is null) m_session.TickInterface();
        else m_session.Tick(dt);
    }
}
