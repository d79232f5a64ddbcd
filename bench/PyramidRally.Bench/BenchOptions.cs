/*
 * Turns the command line into one settings object through Parse. A first word may choose the
 * window or one of the Modes, which replaces some defaults before the loop reads the other
 * arguments, so an explicit option wins over either default. Numbers, scenario names and drawing
 * parts are checked as they are read, and a bad one ends the parse with an ArgumentException;
 * paths are stored unchecked. The scenario list gets its defaults last, once it is known that no
 * name was given.
 */
using System.Globalization;

namespace PyramidRally.Bench;

/// <summary>The benchmark's command line.</summary>
internal sealed class BenchOptions
{
    /// <summary>
    /// The scenario, scene and part names are typed out, as a constant cannot be built from the
    /// arrays; a part added to DrawingParts has to be added to this text as well.
    /// </summary>
    public const string Usage =
        "usage: PyramidRally.Bench [SCENARIO...] [--frames N] [--warmup N] [--repeat N] [--seed N] [--no-breakdown] [--alloc] [--list]\n" +
        "       PyramidRally.Bench window [SCENE...] [--frames N] [--warmup N] [--seed N] [--matches N] [--shots DIR] [--without PART,...] [--frame-log FILE]\n" +
        "       PyramidRally.Bench realtime [--matches N] [--seed N] [--repeat N] [--program PATH]\n" +
        "                                     headless bot matches as --headless --bot plays them, then the published build's\n" +
        "       PyramidRally.Bench heap [--matches N] [--seed N]         the managed heap over many bot matches\n" +
        "       PyramidRally.Bench startup [--program PATH] [--repeat N] the published build's start to its first frame\n" +
        "  scenarios: " + "start, 100, 300, 1000, melee, 3000, 10000, match (default: all)\n" +
        "  window scenes: hub, start, crowded (default), matches (whole bot matches drawn, --matches of them)\n" +
        "  --without: the crowded scene also drawn without each part, taking turns: " + "sky, opaque, held, dancers, cutouts, shadows, blended, particles, interface";

    /// <summary>The parts of the drawing <c>--without</c> takes.</summary>
    public static readonly string[] DrawingParts = { "sky", "opaque", "held", "dancers", "cutouts", "shadows", "blended", "particles", "interface" };

    public List<string> Scenarios { get; } = new();
    /// <summary>
    /// These defaults serve the headless scenarios: the window halves Frames to 300, and the Modes
    /// raise Repeat to 5.
    /// </summary>
    public int Frames { get; private set; } = 600;
    public int Warmup { get; private set; } = 120;
    /// <summary>Runs per scenario; the quietest is reported.</summary>
    public int Repeat { get; private set; } = 3;
    public int Seed { get; private set; } = 7;
    public bool Breakdown { get; private set; } = true;
    public bool List { get; private set; }
    public bool Alloc { get; private set; }
    /// <summary>The real window instead of the headless run.</summary>
    public bool Window { get; private set; }
    /// <summary>Whole matches of the window's "matches" scene, the real-time run and the heap run.</summary>
    public int Matches { get; private set; } = 5;
    /// <summary>One of the modes that are not frame scenarios: "realtime", "heap" or "startup"; empty for the others.</summary>
    public string Mode { get; private set; } = "";
    /// <summary>The program the start-up mode starts (the published build when not given).</summary>
    public string? Program { get; private set; }
    /// <summary>Where the window's scenes save a picture of their first measured frame (none when empty).</summary>
    public string? Shots { get; private set; }
    /// <summary>Where <c>window matches</c> writes every match frame's columns (none when empty).</summary>
    public string? FrameLog { get; private set; }
    /// <summary>Parts of the drawing the crowded scene is also drawn without, each in a turn of its own.</summary>
    public List<string> Without { get; } = new();

    /// <summary>
    /// Matched exactly, case included, against the first argument; the window is tested before
    /// these and sets its own flag instead of Mode.
    /// </summary>
    public static readonly string[] Modes = { "realtime", "heap", "startup" };

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        var first = 0;
        // A mode word counts only as the first argument; first then becomes 1 so that the loop
        // skips it. Further along it goes through the scenario check like any other word.
        if (args.Length > 0 && args[0] == WindowBench.Mode)
        {
            o.Window = true;
            o.Frames = 300;
            o.Warmup = 120;
            first = 1;
        }
        else if (args.Length > 0 && Modes.Contains(args[0]))
        {
            o.Mode = args[0];
            // Set before the loop, so --matches still overrides it. LongRuns.Heap compares the
            // first tenth of the matches with the last, so 600 gives it two windows of 60.
            o.Matches = o.Mode == "heap" ? 600 : 5;
            o.Repeat = 5;
            first = 1;
        }
        for (var i = first; i < args.Length; i++)
        {
            var a = args[i];
            // Reads the word after the current option and moves i onto it, so the loop does not
            // take the value for an argument of its own. That word is taken even when it begins
            // with a dash, which lets --seed -3 through, while --frames 5 is refused as below 10.
            int Number(int min)
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                var v = args[++i];
                // A value outside the int range fails to parse too, so 3000000000 gets the same
                // message as a word would.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{a} takes a whole number of {min} or more, not \"{v}\"");
                return n;
            }
            switch (a)
            {
                case "--frames": o.Frames = Number(10); break;
                case "--warmup": o.Warmup = Number(0); break;
                case "--repeat": o.Repeat = Number(1); break;
                case "--seed": o.Seed = Number(int.MinValue); break;
                case "--no-breakdown": o.Breakdown = false; break;
                case "--list": o.List = true; break;
                case "--alloc": o.Alloc = true; break;
                case "--matches": o.Matches = Number(1); break;
                case "--program":
                    if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                    o.Program = args[++i];
                    break;
                case "--frame-log":
                    if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                    o.FrameLog = args[++i];
                    break;
                case "--shots":
                    if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                    o.Shots = args[++i];
                    break;
                case "--without":
                    if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                    // Spaces are trimmed and empty pieces dropped, so "sky, ,held" gives sky and
                    // held. A second --without adds to the list, and a repeated name stays in it
                    // twice.
                    foreach (var part in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!DrawingParts.Contains(part)) throw new ArgumentException($"--without takes {string.Join(", ", DrawingParts)}, not \"{part}\"");
                        o.Without.Add(part);
                    }
                    break;
                case "-h":
                // Help leaves by the same exception type as a bad argument, with the usage text as
                // its whole message.
                case "--help": throw new ArgumentException(Usage);
                default:
                    // With one of the Modes, any word not matched above ends here, before the dash
                    // and name checks.
                    if (o.Mode.Length > 0) throw new ArgumentException($"{o.Mode} takes no scenario (\"{a}\")\n{Usage}");
                    if (a.StartsWith('-')) throw new ArgumentException($"unknown option \"{a}\"\n{Usage}");
                    // The conditional picks which set of names is valid: the window's scenes plus
                    // MatchesScene, or the headless scenarios plus MatchRun.Name. Both extras live
                    // outside their arrays' test and need their own comparison.
                    if (o.Window ? !WindowBench.SceneNames.Contains(a) && a != WindowBench.MatchesScene : !Scenario.Names.Contains(a) && a != MatchRun.Name) throw new ArgumentException($"unknown scenario \"{a}\"\n{Usage}");
                    o.Scenarios.Add(a);
                    break;
            }
        }
        // MatchesScene is not added here, while the headless default below does add the whole
        // match. With one of the Modes neither branch applies and the list stays empty.
        if (o.Scenarios.Count == 0 && o.Window) o.Scenarios.AddRange(WindowBench.SceneNames);
        else if (o.Scenarios.Count == 0 && o.Mode.Length == 0)
        {
            o.Scenarios.AddRange(Scenario.Names);
            o.Scenarios.Add(MatchRun.Name);
        }
        return o;
    }
}
