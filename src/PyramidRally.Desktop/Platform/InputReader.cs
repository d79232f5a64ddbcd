using System.Numerics;
using Raylib_cs;
using PyramidRally.Engine.Input;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Platform;

/// <summary>Fills the engine's input each frame from the mouse (as the touch screen), the keyboard and gamepad 0.</summary>
internal static class InputReader
{
    private static readonly (Key key, KeyboardKey raylib)[] s_keys =
    {
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D), (Key.M, KeyboardKey.M),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.F3, KeyboardKey.F3), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    };

    /// <summary>Stick movement below this is treated as the stick at rest.</summary>
    public const float StickDeadZone = 0.18f;

    /// <summary>
    /// Reads the input as it is now; a key tapped between two frames (in <paramref name="taps"/>) counts as down once,
    /// and with <paramref name="wheel"/> false the wheel counts as still.
    /// </summary>
    public static void Read(InputState input, GameArea area, KeyQueue? taps = null, bool wheel = true)
    {
        var mouse = GetMousePosition();
        var held = IsMouseButtonDown(MouseButton.Left);
        input.SetPointer(area.ToGamePoint(mouse), held);
        input.Wheel = wheel ? GetMouseWheelMove() : 0;
        foreach (var (key, raylib) in s_keys)
            input.SetKey(key, IsKeyDown(raylib) || (taps?.Pressed(raylib) ?? false) || key == Key.Enter && IsKeyDown(KeyboardKey.KpEnter));

        var stick = Vector2.Zero;
        if (IsGamepadAvailable(0))
        {
            stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            stick = ApplyDeadZone(stick);
        }
        input.Stick = stick;
    }

    /// <summary>Zero inside the dead zone, then rescaled so the edge of the zone is 0 and full tilt stays 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        var len = stick.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        var k = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone)) / len;
        return stick * k;
    }
}
