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

    /// <summary>The frame's keys; Esc first gives <paramref name="backFromScreen"/> a chance to close an open screen.</summary>
    public void Keys(KeyQueue keys, Func<bool> backFromScreen)
    {
        var engine = m_session.Engine;
        engine.MakeCurrent();
        if (keys.Pressed(KeyboardKey.Escape))
        {
            var menu = PauseMenu.Find();
            if (menu?.IsPaused == true || !backFromScreen()) menu?.Toggle();
        }
        var mute = keys.Pressed(KeyboardKey.M);
        var full = keys.Pressed(KeyboardKey.F11);
        if (!mute && !full) return;
        var s = PlayerSettings.Load(engine.Store);
        if (mute) s = s with { Muted = !s.Muted };
        if (full) s = s with { FullScreen = !s.FullScreen };
        s.Save(engine.Store);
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
        if (m_wasFocused && !focused && Settings.PauseOnFocusLoss && GameManager.GetInst().m_bStart && !paused)
            PauseMenu.Find()?.Open();
        m_wasFocused = focused;
    }

    /// <summary>A frame of the game, or, while paused, a frame of the interface alone.</summary>
    public void Step(float dt)
    {
        if (IsPaused) m_session.Engine.StepInterfaceOnly();
        else m_session.Tick(dt);
    }
}
