using System.Numerics;

namespace PyramidRally.Engine.Input;

public enum Key
{
    None,
    Up, Down, Left, Right,
    W, A, S, D, M,
    Space, Enter, Escape,
    F3, F11, F12,
}

/// <summary>
/// What the player does this frame: the pointer (mouse as touch screen, pixels from the bottom left of the
/// game area), keys and the gamepad's left stick. The host fills it before each frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> m_held = new();
    private readonly HashSet<Key> m_pressed = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Scroll wheel movement this frame (positive: away from the player).</summary>
    public float Wheel { get; set; }
    /// <summary>Gamepad left stick, x right and y up, each -1 to 1.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Sets the pointer for this frame; press and release edges are worked out from the last frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    public void SetKey(Key key, bool held)
    {
        if (held && m_held.Add(key)) m_pressed.Add(key);
        if (!held) m_held.Remove(key);
    }

    public bool GetKey(Key key) => m_held.Contains(key);
    public bool GetKeyDown(Key key) => m_pressed.Contains(key);

    /// <summary>Clears the one-frame edges; the engine calls it at the end of every frame.</summary>
    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        m_pressed.Clear();
    }
}
