using System.Numerics;

namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The part of the window the game draws in: the largest 9:16 rectangle that fits, centred, with bars around it
/// (letterboxing), so nothing is cut off or stretched. Window pixels with the origin at the top left.
/// </summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static GameArea Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new GameArea(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        int w, h;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            // Wider than 9:16: bars left and right.
            h = windowHeight;
            w = Math.Max(1, (int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)Math.Round(windowWidth * (double)AspectHeight / AspectWidth));
        }
        return new GameArea((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-left origin) as the game's pointer position: pixels from the area's bottom left.</summary>
    public Vector2 ToGamePoint(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>A game point (bottom-left origin of the area) back in window pixels (top-left origin).</summary>
    public Vector2 ToWindowPoint(Vector2 game) => new(X + game.X, Y + Height - game.Y);

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
