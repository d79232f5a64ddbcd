using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The keys pressed since the last frame, taken from raylib's queue of key presses: a tap that goes down and up
/// again between two slow frames never shows in the key state, but it is in the queue.
/// </summary>
internal sealed class KeyQueue
{
    private readonly HashSet<KeyboardKey> m_pressed = new();

    /// <summary>Empties raylib's queue into this frame's set; call once a frame, after the events were polled.</summary>
    public void Drain()
    {
        m_pressed.Clear();
        for (var i = 0; i < 64; i++)
        {
            var key = GetKeyPressed();
            if (key == 0) break;
            m_pressed.Add((KeyboardKey)key);
        }
    }

    public void Add(KeyboardKey key) => m_pressed.Add(key);

    /// <summary>Pressed this frame, however short the press.</summary>
    public bool Pressed(KeyboardKey key) => m_pressed.Contains(key) || IsKeyPressed(key);
}
