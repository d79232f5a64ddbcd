namespace PyramidRally.Desktop.Startup;

/// <summary>
/// Whether there is a display to open a window on, read from the environment without touching the graphics stack.
/// Only Linux (and the other X11 and Wayland systems) can lack one; Windows and macOS always have their desktop.
/// </summary>
internal static class DisplayCheck
{
    public static StartFailure? Check(Func<string, string?> environment, bool usesX11OrWayland)
    {
        if (!usesX11OrWayland) return null;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return null;
        return new StartFailure(
            "needs a display to open its window, and none is set (DISPLAY and WAYLAND_DISPLAY are empty): start it from a desktop session, or with --headless to play without a window",
            ExitCodes.NoDisplay);
    }

    /// <summary>The system this program runs on draws through X11 or Wayland.</summary>
    public static bool UsesX11OrWayland => !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
}
