/*
 * Holds the size last given by the constructor or SetArea and a quit flag that Quit raises for
 * other code to act on.
 */
using PyramidRally.Engine;

namespace PyramidRally.Desktop.Platform;

/// <summary>The window as the game sees it: the letterboxed game area's size, the local clock and quitting.</summary>
public sealed class DesktopHost : IHost
{
    public DesktopHost(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public bool QuitRequested { get; private set; }
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The host owns the local clock; the session reads it once.")]
    public DateTime LocalNow => DateTime.Now;
    /// <summary>
    /// Read once at construction, so a later change of system language is not seen.
    /// </summary>
    public string SystemLanguage { get; } = SystemLanguageTag.Read();

    public void Quit() => QuitRequested = true;

    public void SetArea(GameArea area)
    {
        // Keeps both sides at least 1, so a default GameArea (0 by 0) gives 1 by 1.
        ScreenWidth = Math.Max(1, area.Width);
        ScreenHeight = Math.Max(1, area.Height);
    }
}
