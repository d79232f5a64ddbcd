/*
 * Show blocks its caller: it opens a raylib window, redraws the message until the player leaves or
 * one screenshot is taken, then closes the window. Wrap measures text with raylib's default font,
 * which is loaded with the window, so it has to run after InitWindow. Wrap fills its lines from
 * the pieces that Words yields one at a time.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Platform;

/// <summary>
/// A small window before the game starts that tells the player why it cannot, with a Quit button (Enter and Esc
/// quit too). For a screenshot run it draws once, saves the picture and closes.
/// </summary>
internal static class MessagePanel
{
    private const int Width = 540;
    private const int Height = 300;
    private const int Margin = 24;
    private const int TextSize = 20;

    public const string Heading = "Pyramid Rally cannot start";
    public const string QuitLabel = "Quit";

    public static void Show(string message, string? screenshot)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, DesktopApp.Title);
        // Leaves before the try, so CloseWindow runs only for a window that opened.
        if (!IsWindowReady()) return;
        try
        {
            SetTargetFPS(30);
            // The length test keeps message[0] from throwing on an empty message. Lines may be 540
            // - 48 = 492 pixels wide.
            var lines = Wrap(message.Length > 0 ? char.ToUpperInvariant(message[0]) + message[1..] : message, Width - 2 * Margin);
            var button = new Rectangle(Width / 2f - 70, Height - 70, 140, 44);
            while (!WindowShouldClose())
            {
                bool hover = CheckCollisionPointRec(GetMousePosition(), button);
                BeginDrawing();
                ClearBackground(new Color(28, 22, 58, 255));
                DrawText(Heading, Margin, Margin, 26, new Color(255, 214, 90, 255));
                // Line i starts at y = 68 + 26 * i, so a sixth line starts at 198, still clear of
                // the button's top at 230.
                for (int i = 0; i < lines.Count; i++) DrawText(lines[i], Margin, Margin + 44 + i * (TextSize + 6), TextSize, Color.White);
                DrawRectangleRounded(button, 0.3f, 8, hover ? new Color(255, 150, 60, 255) : new Color(235, 120, 40, 255));
                int w = MeasureText(QuitLabel, 24);
                DrawText(QuitLabel, (int)(button.X + (button.Width - w) / 2), (int)button.Y + 10, 24, Color.White);
                if (screenshot is not null)
                {
                    Screenshots.SaveGameArea(screenshot, new GameArea(0, 0, GetScreenWidth(), GetScreenHeight()));
                    EndDrawing();
                    return;
                }
                EndDrawing();
                if (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.Escape) || (hover && IsMouseButtonReleased(MouseButton.Left))) return;
            }
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>Breaks the text into lines that fit the width, at spaces and, for long paths, at slashes.</summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in Words(text))
        {
            var next = line + word;
            // The space ending a piece does not count towards the width. A piece too wide by
            // itself still gets a line, since an empty line accepts anything.
            if (line.Length > 0 && MeasureText(next.TrimEnd(), TextSize) > width)
            {
                lines.Add(line.TrimEnd());
                line = word.TrimStart();
            }
            else line = next;
        }
        if (line.Trim().Length > 0) lines.Add(line.TrimEnd());
        return lines;
    }

    /// <summary>
    /// Each piece keeps its separator, so joining them restores the text: "a b/c" gives "a ", "b/"
    /// and "c".
    /// </summary>
    private static IEnumerable<string> Words(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] is ' ' or '/')
            {
                yield return text[start..(i + 1)];
                start = i + 1;
            }
        }
        if (start < text.Length) yield return text[start..];
    }
}
