namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The first window's size on the monitor it opens on: the size asked for (the default or the one the player left
/// it at) when it fits within 90 % of the monitor's height and width, else the largest 9:16 window that does.
/// </summary>
public static class WindowFit
{
    /// <summary>The share of the monitor a first window may take (the rest is left to panels, docks and the title bar).</summary>
    public const double Share = 0.9;

    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        // A monitor that reports no size (some virtual ones) keeps what was asked for.
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        var maxWidth = (int)Math.Floor(monitorWidth * Share);
        var maxHeight = (int)Math.Floor(monitorHeight * Share);
        if (width <= maxWidth && height <= maxHeight) return (width, height);
        var h = Math.Min(maxHeight, (int)Math.Floor(maxWidth * (double)GameArea.AspectHeight / GameArea.AspectWidth));
        var w = (int)Math.Round(h * (double)GameArea.AspectWidth / GameArea.AspectHeight);
        return (Math.Max(1, w), Math.Max(1, h));
    }
}
