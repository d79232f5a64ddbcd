using System.Runtime.InteropServices;

namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The Windows build is a window program, so a double click opens no console beside the game. Started from a
/// console, it writes there (--version, match summaries, errors) by joining the console that started it.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output already going somewhere (a pipe, a file, a console of our own) is left alone.
        var handle = GetStdHandle(StdOutputHandle);
        if (handle != 0 && handle != -1) return;
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);
}
