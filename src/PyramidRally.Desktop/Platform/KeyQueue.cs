using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The keys pressed since the last frame, taken from raylib's queue of key presses: a tap that goes down and up
/// again between two slow frames never shows in the key state, but it is in the queue. The game's presses wait
/// until a step takes them (a fast frame may run no step at all); the window's hot keys are this frame's.
/// </summary>
internal sealed class KeyQueue
{
    private readonly HashSet<KeyboardKey> m_pressed = new();
    private readonly HashSet<KeyboardKey> m_pending = new();
    private readonly HashSet<GamepadButton> m_padPending = new();
    private readonly List<(System.Numerics.Vector2 At, bool Down)> m_pointerPending = new();

    /// <summary>Empties raylib's queue into this frame's set; call once a frame, after the events were polled.</summary>
    public void Drain()
    {
        m_pressed.Clear();
        for (var i = 0; i < 64; i++)
        {
            var key = GetKeyPressed();
            if (key == 0) break;
            m_pressed.Add((KeyboardKey)key);
            m_pending.Add((KeyboardKey)key);
        }
        // The mouse's presses and releases, where they happened (window pixels).
        if (IsMouseButtonPressed(MouseButton.Left)) m_pointerPending.Add((GetMousePosition(), true));
        if (IsMouseButtonReleased(MouseButton.Left)) m_pointerPending.Add((GetMousePosition(), false));
        if (!IsGamepadAvailable(0)) return;
        foreach (var (_, raylib) in InputReader.PadButtons)
            if (IsGamepadButtonPressed(0, raylib)) m_padPending.Add(raylib);
    }

    public void Add(KeyboardKey key)
    {
        m_pressed.Add(key);
        m_pending.Add(key);
    }

    /// <summary>Pressed this frame, however short the press (the window's hot keys).</summary>
    public bool Pressed(KeyboardKey key) => m_pressed.Contains(key) || IsKeyPressed(key);

    /// <summary>Pressed since a step last took the presses.</summary>
    public bool Pending(KeyboardKey key) => m_pending.Contains(key);

    public bool PendingPad(GamepadButton button) => m_padPending.Contains(button);

    /// <summary>The mouse's presses and releases since a step last took them, in order.</summary>
    public IReadOnlyList<(System.Numerics.Vector2 At, bool Down)> PointerPending => m_pointerPending;

    /// <summary>A step has taken the presses.</summary>
    public void Taken()
    {
        m_pending.Clear();
        m_padPending.Clear();
        m_pointerPending.Clear();
    }
}
