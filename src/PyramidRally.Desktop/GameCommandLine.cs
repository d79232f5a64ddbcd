/*
 * Turns the program's arguments into a single Outcome that the caller acts on; only help is
 * printed and done from here. Parse declares the options, lets System.CommandLine read them, and
 * then leaves at the first case that fits: a built-in action such as help, errors, a one-off job,
 * or a game run. The small parser methods each see the raw text of one option and either return a
 * value or add an error to the parse result. Those errors, and the checks that need two options at
 * once, all end in Fail.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using PyramidRally.Game;

namespace PyramidRally.Desktop;

/// <summary>
/// The program's command line: the options, their checks and help. A usage error prints what is wrong and how to
/// ask for help, and exits with 2; --help prints the options and exits with 0.
/// </summary>
internal static class GameCommandLine
{
    public const int UsageError = 2;

    /// <summary>What a command line asks for: run the game with options, or stop at once with an exit code.</summary>
    public sealed record Outcome(GameOptions? Options, int ExitCode, string? CheckPng = null, string? WriteIcons = null, bool MathsTable = false, string? DetailSteps = null);

    /// <summary>
    /// Options is null in the outcome for help, for a usage error and for the one-off jobs, so a
    /// caller has to look at the job fields before it takes null to mean "just exit". For example,
    /// "--seed 7 --size 360x640" gives options with Seed 7, Width 360 and Height 640, and exit code
    /// 0.
    /// </summary>
    public static Outcome Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the player's files (default: the XDG data folder)", HelpName = "DIR", CustomParser = Folder };
        // A nullable number keeps "not given" apart from 0. With allowNegative the range check is
        // skipped, so Number accepts -5 as a seed.
        var seed = new Option<int?>("--seed") { Description = "Seed of the match's random source", HelpName = "N", CustomParser = r => Number(r, "--seed", "a whole number", 0, int.MaxValue, allowNegative: true) };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the machine allows" };
        var bot = new Option<bool>("--bot") { Description = "Let the computer steer the player's group" };
        // The 0 after a failed Number only satisfies the non-nullable type: the error is already
        // on the result, and Parse stops there before the value is read.
        var matches = new Option<int>("--matches") { Description = "Play N matches unattended, then quit", HelpName = "N", CustomParser = r => Number(r, "--matches", "a whole number of 0 or more", 0, int.MaxValue) ?? 0 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the game area to FILE and quit", HelpName = "FILE" };
        var at = new Option<float?>("--at") { Description = "Seconds of game time before the screenshot (default 2)", HelpName = "SECONDS", CustomParser = Seconds };
        var size = new Option<(int w, int h)?>("--size") { Description = "Window size for this run, at least 180x320", HelpName = "WxH", CustomParser = Size };
        var record = new Option<string?>("--record") { Description = "Write the run (seed, options, input of every step) to FILE", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play back the run recorded in FILE (in the window, or with --headless)", HelpName = "FILE" };
        var open = new Option<string?>("--open") { Description = $"Open a hub screen at the start: {string.Join(", ", HubOpener.Panels.Keys)} (for screenshots)", HelpName = "PANEL", CustomParser = OpenPanel };
        var ads = new Option<string?>("--ads") { Description = "The local ad network: local, auto, none or flaky", HelpName = "MODE", CustomParser = AdMode };
        var version = new Option<bool>("--version") { Description = "Print the version and exit" };
        var verbose = new Option<bool>("--verbose") { Description = "Echo the whole log on the terminal (normally only errors)" };
        var checkPng = new Option<string?>("--check-png") { Description = "Print WIDTH HEIGHT COLOURS of a PNG (for the smoke test)", HelpName = "FILE", Hidden = true };
        var plantCrash = new Option<float?>("--plant-crash") { Description = "Throw an unexpected exception after SECONDS of game time (checks the crash report)", HelpName = "SECONDS", Hidden = true, CustomParser = Seconds };
        var writeIcons = new Option<string?>("--write-icons") { Description = "Write the icon files the builds use into DIR", HelpName = "DIR", Hidden = true };
        var detailSteps = new Option<string?>("--detail-steps") { Description = "Draw a dancer on both sides of every level-of-detail switch into FILE and print the mean colours of each pair", HelpName = "FILE", Hidden = true };
        var mathsTable = new Option<bool>("--maths-table") { Description = "Print the bits of the game's maths functions over a fixed table (to compare systems)", Hidden = true };

        var root = new RootCommand("Pyramid Rally: the game in a window, or headless with --headless.")
        {
            dataDir, seed, headless, bot, matches, screenshot, at, size, open, ads, record, replay, version, verbose, checkPng, writeIcons, plantCrash, mathsTable, detailSteps,
        };
        // The game's own --version prints the game's version line, not the parser's.
        foreach (var builtIn in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(builtIn);
        // Parsing has to wait until the built-in version option is gone, so that --version binds
        // to the option declared above.
        var result = root.Parse(args);

        // The root command has no action of its own, so an ordinary run has none here. A faulty
        // command line can carry the parser's own error action, and the error count keeps that
        // case for Fail, with its wording and exit code.
        if (result.Action is not null && result.Errors.Count == 0)
        {
            // --help (and the parser's other built-in actions) print and stop.
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new Outcome(null, code);
        }
        // Every message the parser collected is printed, so two bad options are reported in one
        // go.
        if (result.Errors.Count > 0) return Fail(error, result.Errors.Select(e => e.Message));

        // The one-off jobs are tried in this order and the first one wins: with both --check-png
        // and --maths-table only the PNG is looked at. They return before the game options are
        // built, so the other options have no effect on them.
        if (result.GetValue(checkPng) is { } png) return new Outcome(null, 0, png);
        if (result.GetValue(writeIcons) is { } icons) return new Outcome(null, 0, WriteIcons: icons);
        if (result.GetValue(mathsTable)) return new Outcome(null, 0, MathsTable: true);
        if (result.GetValue(detailSteps) is { } steps) return new Outcome(null, 0, DetailSteps: steps);

        var options = new GameOptions
        {
            DataDir = result.GetValue(dataDir),
            Headless = result.GetValue(headless),
            // Without a window nothing reads the marks that only show over a match.
            LayOutMarks = !result.GetValue(headless),
            Bot = result.GetValue(bot),
            Matches = result.GetValue(matches),
            Screenshot = result.GetValue(screenshot),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            OpenPanel = result.GetValue(open),
            Ads = result.GetValue(ads),
            ShowVersion = result.GetValue(version),
            Verbose = result.GetValue(verbose),
            PlantCrashAt = result.GetValue(plantCrash),
        };
        // SeedGiven tells a chosen seed from a default one: "--seed 0" sets Seed to 0 and the flag
        // to true. Without the option, Seed keeps what GameOptions starts with, and the same goes
        // for At and the window size below.
        if (result.GetValue(seed) is { } s)
        {
            options.Seed = s;
            options.SeedGiven = true;
        }
        if (result.GetValue(at) is { } t) options.At = t;
        if (result.GetValue(size) is { } wh)
        {
            options.Width = wh.w;
            options.Height = wh.h;
            options.SizeGiven = true;
        }

        // A custom parser sees only its own option, so pairs that exclude each other are checked
        // here, once all values are known. Only the first clash found is reported.
        if (options.Headless && options.Screenshot is not null) return Fail(error, ["--screenshot needs a window; leave out --headless"]);
        if (options.Record is not null && options.Replay is not null) return Fail(error, ["--record and --replay do not go together"]);
        return new Outcome(options, 0);
    }

    /// <summary>
    /// Prints one line per message, then the hint about help, and gives the outcome that stops the
    /// program: no options and the usage exit code.
    /// </summary>
    private static Outcome Fail(TextWriter error, IEnumerable<string> messages)
    {
        foreach (var m in messages) error.WriteLine("pyramid-rally: " + m);
        error.WriteLine("Try 'pyramid-rally --help' for the options.");
        return new Outcome(null, UsageError);
    }

    /// <summary>
    /// Reads a whole number in the same way under any system language. Text that is no number or
    /// overflows an int, such as 3000000000, adds an error, and so does -1 for --matches, which
    /// parses but lies below min. The null returned then is never used as a setting, because Parse
    /// stops on errors.
    /// </summary>
    private static int? Number(ArgumentResult r, string name, string what, int min, int max, bool allowNegative = false)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && (allowNegative || (n >= min && n <= max))) return n;
        r.AddError($"{name} takes {what}, not \"{text}\"");
        return null;
    }

    /// <summary>An empty folder name would quietly mean the home data folder: it is refused.</summary>
    private static string? Folder(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The name is passed on just as typed, without trimming; whether the folder exists is not
        // checked here.
        if (!string.IsNullOrWhiteSpace(text)) return text;
        r.AddError("--data-dir needs a folder, not an empty name");
        return null;
    }

    private static string? OpenPanel(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The accepted names are the keys of the same table that the help text and the error
        // message list, so a panel added there is known here without further change.
        if (HubOpener.Panels.ContainsKey(text)) return text;
        r.AddError($"--open takes one of {string.Join(", ", HubOpener.Panels.Keys)}, not \"{text}\"");
        return null;
    }

    private static string? AdMode(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only the check matters here, so the parsed mode is dropped and GameOptions.Ads gets the
        // text in lower case.
        if (PyramidRally.Game.Sdk.AdSettings.TryParseMode(text, out _)) return text.ToLowerInvariant();
        r.AddError($"--ads takes local, auto, none or flaky, not \"{text}\"");
        return null;
    }

    private static float? Seconds(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The invariant culture makes "1.5" valid everywhere and "1,5" an error. The range runs
        // from 0 to 86400 seconds, one day, and its upper end also keeps out infinity.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t >= 0 && !float.IsNaN(t) && t <= 86400) return t;
        r.AddError($"--at takes seconds of game time (0 or more), not \"{text}\"");
        return null;
    }

    private static (int, int)? Size(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        // "360x640" splits into 360 and 640, while "360x640x2" has three parts and is refused.
        // NumberStyles.None takes digits only, so signs and spaces fail too, as in "360 x 640".
        // Each side may be at most 8192.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 180 && h >= 320 && w <= 8192 && h <= 8192)
            return (w, h);
        r.AddError($"--size takes WIDTHxHEIGHT, at least 180x320, not \"{text}\"");
        return null;
    }
}
