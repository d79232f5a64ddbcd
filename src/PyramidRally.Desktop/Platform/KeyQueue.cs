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
    private readonly List<bool> m_raw = new();
    private RawClicks? m_rawClicks;
    private int m_rawPairs;
    private bool m_sawLast;

    /// <summary>The X server's own presses and releases, for clicks shorter than a poll (null: none to be had).</summary>
    public RawClicks? Raw
    {
        get => m_rawClicks;
        set => m_rawClicks = value;
    }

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
        var pressed = IsMouseButtonPressed(MouseButton.Left);
        var released = IsMouseButtonReleased(MouseButton.Left);
        if (pressed) m_pointerPending.Add((GetMousePosition(), true));
        if (released) m_pointerPending.Add((GetMousePosition(), false));
        if (m_rawClicks is not null)
        {
            // Whole clicks the server sent a frame ago that raylib showed neither then nor now were shorter than
            // one poll: each becomes a press and a release where the pointer is.
            var saw = pressed || released;
            if (m_rawPairs > 0 && !saw && !m_sawLast && IsCursorOnScreen() && IsWindowFocused())
                for (var i = 0; i < m_rawPairs; i++)
                {
                    m_pointerPending.Add((GetMousePosition(), true));
                    m_pointerPending.Add((GetMousePosition(), false));
                }
            m_sawLast = saw;
            m_rawClicks.Drain(m_raw);
            m_rawPairs = WholeClicks(m_raw);
        }
        if (!IsGamepadAvailable(0)) return;
        foreach (var (_, raylib) in InputReader.PadButtons)
            if (IsGamepadButtonPressed(0, raylib)) m_padPending.Add(raylib);
    }

    /// <summary>How many presses in a row of changes are followed by their release.</summary>
    public static int WholeClicks(IReadOnlyList<bool> changes)
    {
        var n = 0;
        for (var i = 0; i + 1 < changes.Count; i++)
            if (changes[i] && !changes[i + 1])
            {
                n++;
                i++;
            }
        return n;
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
