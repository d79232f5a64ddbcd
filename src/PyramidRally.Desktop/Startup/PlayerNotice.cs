using System.Diagnostics;
using System.Runtime.InteropServices;
using PyramidRally.Engine;
using PyramidRally.Game;

namespace PyramidRally.Desktop.Startup;

/// <summary>
/// Tells the player why the game cannot start or why it stopped: one line on the terminal, the same line in the
/// log, and, on Windows and macOS where a game is rarely started from a terminal, the system's own message box.
/// Unattended runs (screenshots, unattended matches, replays) never wait on a box.
/// </summary>
public static partial class PlayerNotice
{
    public const string CannotStart = "Pyramid Rally cannot start";
    public const string Stopped = "Pyramid Rally stopped";

    public enum BoxKind
    {
        None,
        /// <summary>MessageBoxW.</summary>
        Windows,
        /// <summary>An alert through osascript.</summary>
        MacOs,
    }

    /// <summary>Which box, if any, a run shows besides the terminal line and the log.</summary>
    public static BoxKind Box(OSPlatform system, bool unattended)
    {
        if (unattended) return BoxKind.None;
        if (system == OSPlatform.Windows) return BoxKind.Windows;
        if (system == OSPlatform.OSX) return BoxKind.MacOs;
        return BoxKind.None;
    }

    /// <summary>
    /// The program's own small window is due where the system shows no box: for a player in front of it, or once,
    /// into the picture, for a screenshot run.
    /// </summary>
    public static bool PanelDue(OSPlatform system, GameOptions options) =>
        Box(system, unattended: false) == BoxKind.None && !options.Headless && (!Unattended(options) || options.Screenshot is not null);

    /// <summary>A run nobody sits in front of.</summary>
    public static bool Unattended(GameOptions? options) =>
        options is null || options.Headless || options.Screenshot is not null || options.Matches > 0 || options.Bot || options.Replay is not null;

    public static OSPlatform ThisSystem =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    /// <summary>
    /// Says <paramref name="message"/>: on the terminal as "pyramid-rally: ...", as an error line of
    /// <paramref name="log"/> (kept off the terminal, which has it already) and in a box where one is due.
    /// </summary>
    public static void Tell(string heading, string message, GameOptions? options, Log? log, string? boxText = null)
    {
        Console.Error.WriteLine("pyramid-rally: " + message);
        log?.Quiet(LogLevel.Error, message);
        if (boxText is null) ShowBox(heading, message, options);
        else Show(Box(ThisSystem, Unattended(options)), heading, boxText);
    }

    /// <summary>Only the box, where one is due (the line was said elsewhere).</summary>
    public static void ShowBox(string heading, string message, GameOptions? options) =>
        Show(Box(ThisSystem, Unattended(options)), heading, Sentence(message));

    /// <summary>The line as a sentence for a box: a capital first letter and a full stop.</summary>
    public static string Sentence(string message)
    {
        if (message.Length == 0) return message;
        var s = char.ToUpperInvariant(message[0]) + message[1..];
        return s.EndsWith('.') ? s : s + ".";
    }

    private static void Show(BoxKind kind, string heading, string text)
    {
        try
        {
            switch (kind)
            {
                case BoxKind.Windows when OperatingSystem.IsWindows():
                    MessageBoxW(0, text, heading, 0x10 /* MB_ICONERROR */ | 0x10000 /* MB_SETFOREGROUND */);
                    break;
                case BoxKind.MacOs:
                    // The texts go in as arguments, never into the script: a path with quotes in it stays a path.
                    var start = new ProcessStartInfo("/usr/bin/osascript") { UseShellExecute = false };
                    foreach (var a in new[] { "-e", "on run argv", "-e", "display alert (item 1 of argv) message (item 2 of argv) as critical", "-e", "end run", heading, text })
                        start.ArgumentList.Add(a);
                    using (var p = Process.Start(start)) p?.WaitForExit();
                    break;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            // No box to be had: the terminal and the log have the line.
        }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
