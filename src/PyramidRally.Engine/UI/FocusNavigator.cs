using System.Numerics;
using PyramidRally.Engine.Input;

namespace PyramidRally.Engine.UI;

/// <summary>
/// Focus navigation, as console and desktop games have it: the arrow keys, WASD and the D-pad move a focus between
/// the buttons of the topmost screen (<see cref="UiScreen"/>), to the nearest one in that direction; Enter, Space
/// and the pad's south button press the focused button; Esc and the pad's east button take the screen's way back;
/// the pad's start button its menu. The buttons are found on the screen as the pointer finds them: every shown,
/// interactable button whose middle a press would reach, so a screen needs no list of its own.
/// </summary>
/// <remarks>
/// The ring shows once the keys or the pad are used and hides again at the next pointer press. A screen that comes
/// to the top starts on its main action, or, when it was on top before, on the button focused then.
/// </remarks>
public sealed class FocusNavigator
{
    private readonly UiSystem m_ui;
    private readonly List<(GameObject Button, Vector2 Centre)> m_buttons = new();
    private readonly Dictionary<UiScreen, GameObject> m_remembered = new();
    private UiScreen? m_screen;
    // The player has moved the focus on this screen (until then it keeps to the main action once that is reachable).
    private bool m_moved;

    internal FocusNavigator(UiSystem ui) => m_ui = ui;

    /// <summary>The focused button (valid while <see cref="Screen"/> is the topmost screen).</summary>
    public GameObject? Current { get; private set; }

    /// <summary>The topmost screen as of the last frame.</summary>
    public UiScreen? Screen => m_screen;

    /// <summary>What Esc and the pad's start button do while no screen takes presses (a screen fading in or out).</summary>
    public Action? NoScreenBack { get; set; }

    /// <summary>Whether the ring is drawn: the keys or the pad were used since the last pointer press.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>Where the focused button is drawn, in canvas units of its canvas; null when there is nothing to ring.</summary>
    public (Canvas Canvas, UiRect Rect)? Ring
    {
        get
        {
            // A screen whose arrows do something else (a match) has no ring.
            if (!RingVisible || m_screen is not { Navigable: true } || Current is null || Current.IsGone || !Current.ActiveInHierarchy) return null;
            var rect = Current.GetComponent<RectTransform>();
            var canvas = rect is null ? null : UiLayout.CanvasOf(rect);
            return canvas is null ? null : (canvas, rect!.DisplayedRect);
        }
    }

    /// <summary>Runs the frame's keys and pad buttons; called by the interface after the pointer.</summary>
    internal void Process(InputState input)
    {
        if (input.PointerPressed) RingVisible = false;
        Refresh();
        var screen = m_screen;
        if (screen is null)
        {
            if (Down(input, Key.Escape, PadButton.East) || input.GetPadDown(PadButton.Start)) Back();
            return;
        }
        screen.WhileOnTop?.Invoke(screen);

        if (Down(input, Key.Escape, PadButton.East))
        {
            Back();
            return;
        }
        if (input.GetPadDown(PadButton.Start))
        {
            screen.Menu?.Invoke();
            return;
        }
        if (!screen.Navigable) return;
        var dir = Vector2.Zero;
        if (Down(input, Key.Up, PadButton.DpadUp) || input.GetKeyDown(Key.W)) dir = new Vector2(0, 1);
        else if (Down(input, Key.Down, PadButton.DpadDown) || input.GetKeyDown(Key.S)) dir = new Vector2(0, -1);
        else if (Down(input, Key.Left, PadButton.DpadLeft) || input.GetKeyDown(Key.A)) dir = new Vector2(-1, 0);
        else if (Down(input, Key.Right, PadButton.DpadRight) || input.GetKeyDown(Key.D)) dir = new Vector2(1, 0);
        if (dir != Vector2.Zero)
        {
            // The first key only shows where the focus is; left and right on a slider change its value.
            if (RingVisible && !(dir.Y == 0 && Slide(dir.X))) Move(dir);
            RingVisible = true;
            return;
        }
        if (Down(input, Key.Enter, PadButton.South) || input.GetKeyDown(Key.Space))
        {
            RingVisible = true;
            Press();
        }
    }

    private static bool Down(InputState input, Key key, PadButton pad) => input.GetKeyDown(key) || input.GetPadDown(pad);

    /// <summary>The topmost screen's way back, as Esc takes it; false when it has none.</summary>
    public bool Back()
    {
        Refresh();
        if ((m_screen is null ? NoScreenBack : m_screen.Back) is not { } back) return false;
        back();
        m_ui.TreeChanged();
        return true;
    }

    /// <summary>Presses the focused button as a tap would (it must be interactable); false when nothing was pressed.</summary>
    public bool Press()
    {
        if (Current is null) return false;
        var button = Current.GetComponent<Button>();
        if (button is null || !button.Click()) return false;
        m_ui.TreeChanged();
        return true;
    }

    /// <summary>The share of a slider's range one key press moves it.</summary>
    public const float SlideStep = 0.1f;

    /// <summary>Moves a focused slider one step to the right (positive) or left; false when the focus is not on a slider.</summary>
    public bool Slide(float direction)
    {
        var slider = Current?.GetComponent<Slider>();
        if (slider is null || !slider.Interactable) return false;
        slider.SetNormalized(slider.NormalizedValue + MathF.Sign(direction) * SlideStep);
        return true;
    }

    /// <summary>Moves the focus to the nearest button in a direction (x right, y up); false when there is none that way.</summary>
    public bool Move(Vector2 dir)
    {
        Refresh();
        if (Current is null || m_buttons.Count == 0) return false;
        var from = CentreOf(Current);
        // Within a cone ahead first; only when nothing lies there, anything on that side.
        var best = Nearest(from, dir, cone: true) ?? Nearest(from, dir, cone: false);
        if (best is null) return false;
        Current = best;
        m_moved = true;
        if (m_screen is not null) m_remembered[m_screen] = best;
        return true;
    }

    private GameObject? Nearest(Vector2 from, Vector2 dir, bool cone)
    {
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var (button, centre) in m_buttons)
        {
            if (button == Current) continue;
            var d = centre - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (cone && across > 2f * along) continue;
            // Straight ahead wins over a little nearer but far to the side.
            var score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    /// <summary>Puts the focus on a button of the topmost screen.</summary>
    public void Focus(GameObject button)
    {
        Refresh();
        if (!m_buttons.Exists(b => b.Button == button)) return;
        Current = button;
        m_moved = true;
        if (m_screen is not null) m_remembered[m_screen] = button;
    }

    /// <summary>The buttons the focus can reach on the topmost screen, in the interface's order.</summary>
    public IReadOnlyList<GameObject> Buttons
    {
        get
        {
            Refresh();
            return m_buttons.ConvertAll(b => b.Button);
        }
    }

    private Vector2 CentreOf(GameObject go)
    {
        foreach (var (button, centre) in m_buttons)
            if (button == go) return centre;
        return Vector2.Zero;
    }

    /// <summary>Finds the topmost screen and its buttons; keeps the focus when it is still there.</summary>
    private void Refresh()
    {
        var screen = m_ui.TopmostScreen();
        m_ui.CollectScreenButtons(screen, m_buttons);
        if (screen != m_screen)
        {
            m_screen = screen;
            Current = null;
            m_moved = false;
            if (screen is not null && m_remembered.TryGetValue(screen, out var last) && Contains(last))
            {
                Current = last;
                m_moved = true;
            }
            if (Current is null && screen?.FirstFocus is { } first && Contains(first)) Current = first;
        }
        if (Current is not null && !Contains(Current)) Current = null;
        // A main action that comes into reach a little later (a list laid out after its screen opened) still wins.
        if (!m_moved && screen?.FirstFocus is { } main && main != Current && Contains(main)) Current = main;
        if (Current is null && m_buttons.Count > 0) Current = screen?.FirstFocus is { } f && Contains(f) ? f : DefaultButton(screen);
        // Screens that are gone are forgotten.
        if (m_remembered.Count > 16)
            foreach (var gone in m_remembered.Keys.Where(s => s.IsGone).ToList()) m_remembered.Remove(gone);
    }

    /// <summary>The first button in the interface's order that is not the screen's back control (unless it is the only one).</summary>
    private GameObject DefaultButton(UiScreen? screen)
    {
        foreach (var (button, _) in m_buttons)
            if (button != screen?.BackButton) return button;
        return m_buttons[0].Button;
    }

    private bool Contains(GameObject go)
    {
        foreach (var (button, _) in m_buttons)
            if (button == go) return true;
        return false;
    }
}
