using System.Numerics;

namespace PyramidRally.Engine.Input;

public enum Key
{
    None,
    Up, Down, Left, Right,
    W, A, S, D, M,
    Space, Enter, Escape,
    F3, F11, F12,
    Q, E,
    // The rest of the keyboard a player may bind (the values above stay as they are: recorded runs hold them).
    B, C, F, G, H, I, J, K, L, N, O, P, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Slash, Semicolon, Minus, Equal,
}

/// <summary>The gamepad's buttons, by where they sit on a standard controller (south is the bottom face button).</summary>
public enum PadButton
{
    None,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Start, Select,
}

/// <summary>The kind of device the player used last: the prompts on screen follow it.</summary>
public enum InputDevice { Mouse, Keyboard, Pad }

/// <summary>One change of the pointer's button, where it happened: a press (down) or a release.</summary>
public readonly record struct PointerEvent(Vector2 Position, bool Down);

/// <summary>
/// What the player does this frame: the pointer (mouse as touch screen, pixels from the bottom left of the
/// game area), keys, the gamepad's buttons and its left stick. The host fills it before each frame.
/// </summary>
/// <remarks>
/// The pointer's presses and releases are queued in the order they happened, each at its own position, so a press
/// and release inside one frame is still one click (<see cref="PointerEvents"/>); <see cref="PointerHeld"/> is the
/// state after the last of them.
/// </remarks>
public sealed class InputState
{
    private readonly HashSet<Key> m_held = new();
    private readonly HashSet<Key> m_pressed = new();
    private readonly HashSet<PadButton> m_padHeld = new();
    private readonly HashSet<PadButton> m_padPressed = new();
    private readonly List<PointerEvent> m_pointerEvents = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went down at least once this frame.</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>The pointer went up at least once this frame.</summary>
    public bool PointerReleased { get; private set; }
    /// <summary>Scroll wheel movement this frame (positive: away from the player).</summary>
    public float Wheel { get; set; }
    /// <summary>Gamepad left stick, x right and y up, each -1 to 1.</summary>
    public Vector2 Stick
    {
        get => m_stick;
        set
        {
            m_stick = value;
            if (value.LengthSquared() > 0.25f) LastDevice = InputDevice.Pad;
        }
    }

    private Vector2 m_stick;

    /// <summary>
    /// Moves the stick for an unattended driver (the bot). It steers as a player's stick does, but it is no device in
    /// anyone's hands: the prompts keep showing the keys, pad or mouse of the person at the machine.
    /// </summary>
    public void DriveStick(Vector2 value) => m_stick = value;
    /// <summary>Whether a gamepad is connected.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The device of the last press (a pointer press, a key, a pad button or the pad's stick).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>The pointer's presses and releases this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => m_pointerEvents;

    /// <summary>Sets the pointer for this frame; a change of the button from the last frame is queued as its press or release.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        if (held != PointerHeld) QueuePointer(position, held);
        PointerPosition = position;
    }

    /// <summary>Queues a press (<paramref name="down"/>) or a release at <paramref name="position"/>; a repeat of the current state is ignored.</summary>
    public void QueuePointer(Vector2 position, bool down)
    {
        if (down == PointerHeld) return;
        m_pointerEvents.Add(new PointerEvent(position, down));
        if (down)
        {
            PointerPressed = true;
            LastDevice = InputDevice.Mouse;
        }
        else PointerReleased = true;
        PointerHeld = down;
        PointerPosition = position;
    }

    /// <summary>A whole click within the frame: a press and a release at one point.</summary>
    public void QueueTap(Vector2 position)
    {
        if (PointerHeld) QueuePointer(position, false);
        QueuePointer(position, true);
        QueuePointer(position, false);
    }

    public void SetKey(Key key, bool held)
    {
        if (held && m_held.Add(key)) NoteKeyDown(key);
        if (!held) m_held.Remove(key);
    }

    /// <summary>A key pressed and let go again between two frames: down for this frame only.</summary>
    public void TapKey(Key key) => NoteKeyDown(key);

    private void NoteKeyDown(Key key)
    {
        m_pressed.Add(key);
        // The window's own keys (overlay, full screen, screenshot) say nothing about how the player plays.
        if (key is not (Key.F3 or Key.F11 or Key.F12 or Key.M)) LastDevice = InputDevice.Keyboard;
    }

    public bool GetKey(Key key) => m_held.Contains(key);
    public bool GetKeyDown(Key key) => m_pressed.Contains(key);

    public void SetPad(PadButton button, bool held)
    {
        if (held && m_padHeld.Add(button)) NotePadDown(button);
        if (!held) m_padHeld.Remove(button);
    }

    /// <summary>A pad button pressed and let go again between two frames.</summary>
    public void TapPad(PadButton button) => NotePadDown(button);

    private void NotePadDown(PadButton button)
    {
        m_padPressed.Add(button);
        LastDevice = InputDevice.Pad;
    }

    public bool GetPad(PadButton button) => m_padHeld.Contains(button);
    public bool GetPadDown(PadButton button) => m_padPressed.Contains(button);

    /// <summary>Keys and pad buttons that went down this frame.</summary>
    public IEnumerable<Key> KeysDown => m_pressed;
    public IEnumerable<PadButton> PadDown => m_padPressed;

    /// <summary>Clears the one-frame edges; the engine calls it at the end of every frame.</summary>
    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        m_pressed.Clear();
        m_padPressed.Clear();
        m_pointerEvents.Clear();
    }
}
