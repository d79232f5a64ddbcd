/*
 * Tests the start-up decisions without a window, a driver or a child process: environment values,
 * ready-made process results and option objects go in, and the returned decision is compared.
 * DisplayCheck looks at the environment, Decide turns the results of the probe's copies into a
 * failure or a go-ahead plus one log line, and PlayerNotice picks how the player hears of it. The
 * last test holds WindowProbe.MayBeNeeded, which sees just the raw words, to what the full command
 * line parser makes of the same words.
 */
using System.Runtime.InteropServices;
using PyramidRally.Desktop.Startup;
using static PyramidRally.Desktop.Startup.WindowProbe;

namespace PyramidRally.Desktop.Tests;

/// <summary>The decisions before the window opens: a display, an OpenGL 3.3 window, and who is told how.</summary>
public sealed class WindowCheckTests
{
    /// <summary>
    /// Either variable is enough for a display, and a blank one counts as unset, as the row with ""
    /// and two spaces shows. On a system without X11 or Wayland missing variables are no reason to
    /// refuse.
    /// </summary>
    public static TheoryData<string?, string?, bool, bool> Displays => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, an X11/Wayland system -> refused
        { null, null, true, true },
        { "", "  ", true, true },
        { ":0", null, true, false },
        { null, "wayland-0", true, false },
        { null, null, false, false },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void WithoutADisplayTheGameSaysSoWithItsOwnCode(string? display, string? wayland, bool x11, bool refused)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var failure = DisplayCheck.Check(name => env.GetValueOrDefault(name), x11);
        if (!refused)
        {
            Assert.Null(failure);
            return;
        }
        Assert.NotNull(failure);
        Assert.Equal(ExitCodes.NoDisplay, failure.ExitCode);
        // The message starts in lower case and has no full stop, because PlayerNotice.Sentence
        // adds both when it is shown to the player.
        Assert.StartsWith("needs a display", failure.Message);
        Assert.Contains("--headless", failure.Message);
    }

    private const string Crashed = "WARNING: GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig\n";

    /// <summary>
    /// Each row holds a name, the result of the copy that tried the window, the result of the copy
    /// that asked for the version (null if there is none), the exit code and the exact message.
    /// With ExitCodes.Ok no failure is expected and the message is not compared.
    /// </summary>
    public static TheoryData<string, ProbeRun, ProbeRun?, int, string> Verdicts => new()
    {
        // a new driver: the window opens
        { "new GL", new ProbeRun(0, "opened 4.5 (Core Profile) Mesa 22.3.6\n"), null, ExitCodes.Ok, "" },
        // an old one: the copy crashed, the system's OpenGL offers 2.1
        { "old GL 2.1", new ProbeRun(139, Crashed), new ProbeRun(0, "offers 2.1 Mesa 22.3.6\n"), ExitCodes.NoOpenGl, "needs OpenGL 3.3; this machine offers 2.1: update the graphics driver" },
        { "old GL 3.0", new ProbeRun(139, Crashed), new ProbeRun(0, "offers 3.0 Mesa 22.3.6\n"), ExitCodes.NoOpenGl, "needs OpenGL 3.3; this machine offers 3.0: update the graphics driver" },
        // a driver that claims enough but opens nothing
        { "refused", new ProbeRun(1, "failed\n"), new ProbeRun(0, "offers 4.6.0 NVIDIA 550.1\n"), ExitCodes.NoOpenGl, "needs an OpenGL 3.3 window, and the graphics driver (OpenGL 4.6) would not open one: update the graphics driver" },
        // nothing known of the driver (another system, or the second copy crashed too)
        { "unknown", new ProbeRun(139, ""), null, ExitCodes.NoOpenGl, "needs OpenGL 3.3, and the graphics driver could not open such a window: update the graphics driver" },
        { "unknown too", new ProbeRun(139, ""), new ProbeRun(139, ""), ExitCodes.NoOpenGl, "needs OpenGL 3.3, and the graphics driver could not open such a window: update the graphics driver" },
        // DISPLAY names a display that does not answer
        { "dead display", new ProbeRun(139, "WARNING: GLFW: Error: 65550 Description: X11: Failed to open display :77\n"), new ProbeRun(3, "no-connection\n"), ExitCodes.NoDisplay, "needs a display to open its window, and the display \":77\" does not answer: start it from a desktop session, or with --headless to play without a window" },
        // the check could not run or did not answer: the game tries its window as before
        { "no answer", new ProbeRun(-1, "", TimedOut: true), null, ExitCodes.Ok, "" },
        { "no copy", new ProbeRun(-1, "", StartError: "no such file"), null, ExitCodes.Ok, "" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void TheWindowCheckDecidesFromWhatTheCopiesPrinted(string name, ProbeRun window, ProbeRun? version, int exitCode, string message)
    {
        // The display name shows up in the "dead display" message, so that row depends on the
        // ":77" passed here.
        var verdict = Decide(window, version, ":77");
        Assert.StartsWith("window check: ", verdict.LogLine);
        // The copies' output ends in a line break and may hold several lines; the verdict has to
        // fold it into one log line.
        Assert.DoesNotContain('\n', verdict.LogLine);
        if (exitCode == ExitCodes.Ok)
        {
            // The row's name is given as the assertion text, so a wrong refusal tells which case
            // it was.
            Assert.True(verdict.Failure is null, name);
            return;
        }
        Assert.NotNull(verdict.Failure);
        Assert.Equal(exitCode, verdict.Failure.ExitCode);
        Assert.Equal(message, verdict.Failure.Message);
        // The windowing library's own words go to the log, not to the player.
        if (window.Output.Contains("WARNING:", StringComparison.Ordinal)) Assert.Contains("GLFW", verdict.LogLine);
        // Exit code 139 is 128 + 11, the usual way to report a process ended by signal 11. Any
        // other code is logged as a number, so the "refused" row must read "ended with 1".
        Assert.Contains(window.ExitCode == 139 ? "crashed (signal 11)" : $"ended with {window.ExitCode}", verdict.LogLine);
    }

    [Fact]
    public void ANewDriverIsLoggedWithItsVersion() =>
        Assert.Equal("window check: OpenGL 4.5 (Core Profile) Mesa 22.3.6", Decide(new ProbeRun(0, "opened 4.5 (Core Profile) Mesa 22.3.6\n"), null, ":0").LogLine);

    /// <summary>
    /// The number has to stand at the very start: "OpenGL ES 3.2" gives null although it holds 3.2.
    /// Parts after the second are cut by ToString(2), so "4.6.0" compares as "4.6", and empty text
    /// gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("2.1 Mesa 22.3.6", "2.1")]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", "4.5")]
    [InlineData("4.6.0 NVIDIA 550.54", "4.6")]
    [InlineData("3.3.0 - Build 31.0.101", "3.3")]
    [InlineData("OpenGL ES 3.2", null)]
    [InlineData("", null)]
    public void TheOfferedVersionIsReadFromTheStartOfTheDriversText(string text, string? expected) =>
        Assert.Equal(expected, VersionNumber(text)?.ToString(2));

    /// <summary>
    /// Being unattended outweighs the system: Windows and macOS have a box of their own, yet get
    /// None when nobody is there to close it.
    /// </summary>
    public static TheoryData<string, bool, PlayerNotice.BoxKind> Boxes => new()
    {
        { "windows", false, PlayerNotice.BoxKind.Windows },
        { "osx", false, PlayerNotice.BoxKind.MacOs },
        { "linux", false, PlayerNotice.BoxKind.None },
        { "windows", true, PlayerNotice.BoxKind.None },
        { "osx", true, PlayerNotice.BoxKind.None },
    };

    /// <summary>
    /// The names are put in upper case because that is how OSPlatform spells its own Windows, OSX
    /// and Linux values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boxes))]
    public void WindowsAndMacOsShowTheirOwnBoxUnlessNobodyIsThere(string system, bool unattended, PlayerNotice.BoxKind box) =>
        Assert.Equal(box, PlayerNotice.Box(OSPlatform.Create(system.ToUpperInvariant()), unattended));

    /// <summary>
    /// The panel is for systems without a box, here Linux, and for runs that open a window. A
    /// screenshot run counts as unattended and still gets the panel, so PanelDue is not the
    /// opposite of Unattended.
    /// </summary>
    public static TheoryData<string, string, bool> Panels => new()
    {
        // system, run -> the program's own small window
        { "linux", "player", true },
        { "linux", "screenshot", true },
        { "linux", "matches", false },
        { "linux", "headless", false },
        { "windows", "player", false },
        { "osx", "screenshot", false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void WhereTheSystemHasNoBoxTheGamesOwnWindowSaysIt(string system, string run, bool panel)
    {
        // The headless case asks for a screenshot as well, which shows that Headless wins: the
        // screenshot alone would make the panel due.
        var options = run switch
        {
            "screenshot" => new Game.GameOptions { Screenshot = "x.png" },
            "matches" => new Game.GameOptions { Matches = 2 },
            "headless" => new Game.GameOptions { Headless = true, Screenshot = "x.png" },
            _ => new Game.GameOptions(),
        };
        Assert.Equal(panel, PlayerNotice.PanelDue(OSPlatform.Create(system.ToUpperInvariant()), options));
    }

    [Fact]
    public void UnattendedRunsAreTheOnesWithoutAPlayer()
    {
        // Any one of the four options is enough to make a run unattended; default options mean a
        // player is there.
        Assert.False(PlayerNotice.Unattended(new Game.GameOptions()));
        Assert.True(PlayerNotice.Unattended(new Game.GameOptions { Screenshot = "x.png" }));
        Assert.True(PlayerNotice.Unattended(new Game.GameOptions { Matches = 1 }));
        Assert.True(PlayerNotice.Unattended(new Game.GameOptions { Bot = true }));
        Assert.True(PlayerNotice.Unattended(new Game.GameOptions { Replay = "run.txt" }));
        Assert.Equal("Needs OpenGL 3.3; this machine offers 2.1: update the graphics driver.", PlayerNotice.Sentence("needs OpenGL 3.3; this machine offers 2.1: update the graphics driver"));
    }
    // The check begins before the command line is read when its words may open a window; it must begin for every
    // line that opens one (otherwise the start waits the whole check) and not for those that never do.
    [Theory]
    [InlineData("")]
    [InlineData("--seed 7 --size 540x960")]
    [InlineData("--screenshot x.png --at 0")]
    [InlineData("--matches 2 --bot --ads auto")]
    [InlineData("--replay run.txt")]
    [InlineData("--open shop --verbose")]
    [InlineData("--headless --matches 1")]
    [InlineData("--replay run.txt --headless")]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--maths-table")]
    [InlineData("--check-png x.png")]
    [InlineData("--write-icons icons")]
    [InlineData("--detail-steps steps.png")]
    public void TheWindowCheckBeginsEarlyExactlyForTheLinesThatOpenAWindow(string line)
    {
        // Dropping empty entries turns the "" row into no arguments at all, as when the game is
        // started plainly, instead of one empty argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The null writers swallow what the parser prints, such as the help text.
        var parsed = GameCommandLine.Parse(args, TextWriter.Null, TextWriter.Null);
        // A line opens a window when it yields options that are neither headless nor a version
        // request and names none of the tool switches. Null options fail the pattern too and so
        // count as no window. For "--replay run.txt --headless" the Headless option makes this
        // false, and MayBeNeeded must agree.
        var opens = parsed.Options is { Headless: false, ShowVersion: false } && parsed.CheckPng is null && parsed.WriteIcons is null
            && !parsed.MathsTable && parsed.DetailSteps is null;
        Assert.Equal(opens, WindowProbe.MayBeNeeded(args));
    }
}
