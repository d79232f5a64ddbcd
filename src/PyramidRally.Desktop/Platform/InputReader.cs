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
        (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E),
        (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.N, KeyboardKey.N),
        (Key.O, KeyboardKey.O), (Key.P, KeyboardKey.P), (Key.R, KeyboardKey.R), (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U),
        (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        (Key.Semicolon, KeyboardKey.Semicolon), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
    };

    /// <summary>The keyboard key a game key is read from.</summary>
    public static KeyboardKey RaylibKey(Key key)
    {
        foreach (var (k, raylib) in s_keys)
            if (k == key) return raylib;
        return KeyboardKey.Null;
    }

    /// <summary>raylib's standard controller layout: the face buttons by position, the D-pad, the shoulders, start and select.</summary>
    public static readonly (PadButton button, GamepadButton raylib)[] PadButtons =
    {
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
    };

    /// <summary>Stick movement below this is treated as the stick at rest.</summary>
    public const float StickDeadZone = 0.18f;

    /// <summary>Where the game is told the pointer is while something over the window holds it: off the game area.</summary>
    public static readonly Vector2 Away = new(-10000, -10000);

    /// <summary>
    /// Reads the input as it is now; a key tapped between two frames (in <paramref name="taps"/>) counts as down once,
    /// and with <paramref name="wheel"/> false the wheel counts as still. With <paramref name="pointer"/> false the
    /// game's pointer is up and away (an overlay holds it); with <paramref name="keys"/> false no key or pad button is
    /// down (an overlay covers the window).
    /// </summary>
    public static void Read(PyramidRally.Engine.Engine engine, GameArea area, KeyQueue? taps = null, bool wheel = true, bool pointer = true, bool keys = true)
    {
        var input = engine.Input;
        if (pointer)
        {
            // Presses and releases since the last step, each where it happened, then the pointer as it is now.
            if (taps is not null)
                foreach (var (at, down) in taps.PointerPending) InputEvents.PostPointer(engine, area.ToGamePoint(at), down);
            input.SetPointer(area.ToGamePoint(GetMousePosition()), IsMouseButtonDown(MouseButton.Left));
            input.Wheel = wheel ? GetMouseWheelMove() : 0;
        }
        else
        {
            input.SetPointer(Away, false);
            input.Wheel = 0;
        }
        // A key counts as held from a press the game saw: one held down while an overlay covered the window stays
        // up for the game until it is pressed again.
        foreach (var (key, raylib) in s_keys)
        {
            var down = IsKeyDown(raylib) || key == Key.Enter && IsKeyDown(KeyboardKey.KpEnter);
            var pressed = taps is not null && (taps.Pending(raylib) || key == Key.Enter && taps.Pending(KeyboardKey.KpEnter));
            input.SetKey(key, keys && (pressed || down && input.GetKey(key)));
        }

        // The pad's buttons and its connection change the world only as events at its door.
        var stick = Vector2.Zero;
        var connected = IsGamepadAvailable(0);
        InputEvents.PostPadLink(engine, connected);
        foreach (var (button, raylib) in PadButtons)
        {
            var down = connected && IsGamepadButtonDown(0, raylib);
            var pressed = taps is not null && connected && taps.PendingPad(raylib);
            if (keys && pressed && !input.GetPad(button)) InputEvents.PostPad(engine, button, true);
            else InputEvents.PostPad(engine, button, keys && down && input.GetPad(button));
        }
        if (connected && keys)
        {
            stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            stick = ApplyDeadZone(stick);
        }
        input.Stick = stick;
        taps?.Taken();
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
