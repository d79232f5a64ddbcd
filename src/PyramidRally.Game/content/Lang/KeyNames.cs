using PyramidRally.Engine.Input;

namespace PyramidRally.Game.Content;

/// <summary>How a key is written on its button: as it is printed on keyboards, the same in every language.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.Backspace => "Backspace",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Minus => "-",
        Key.Equal => "=",
        _ => key.ToString(),
    };

    /// <summary>Every key's name, for the font atlas and to tell key names from texts that need a table.</summary>
    public static IEnumerable<string> All => Enum.GetValues<Key>().Select(Of);

    public static bool IsKeyName(string text) => All.Contains(text, StringComparer.Ordinal);
}
