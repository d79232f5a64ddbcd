using System.Globalization;

namespace PyramidRally.Bench;

/// <summary>The benchmark's command line.</summary>
internal sealed class BenchOptions
{
    public const string Usage =
        "usage: PyramidRally.Bench [SCENARIO...] [--frames N] [--warmup N] [--repeat N] [--seed N] [--no-breakdown] [--alloc] [--list]\n" +
        "       PyramidRally.Bench window [SCENE...] [--frames N] [--warmup N] [--repeat N] [--seed N] [--matches N]\n" +
        "  scenarios: " + "start, 100, 300, 1000, melee, match (default: all)\n" +
        "  window scenes: hub, start, crowded (default), matches (whole bot matches drawn, --matches of them)";

    public List<string> Scenarios { get; } = new();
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
    /// <summary>Whole matches of the window's "matches" scene.</summary>
    public int Matches { get; private set; } = 5;

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        var first = 0;
        if (args.Length > 0 && args[0] == WindowBench.Mode)
        {
            o.Window = true;
            o.Frames = 300;
            o.Warmup = 120;
            first = 1;
        }
        for (var i = first; i < args.Length; i++)
        {
            var a = args[i];
            int Number(int min)
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                var v = args[++i];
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
                case "-h":
                case "--help": throw new ArgumentException(Usage);
                default:
                    if (a.StartsWith('-')) throw new ArgumentException($"unknown option \"{a}\"\n{Usage}");
                    if (o.Window ? !WindowBench.SceneNames.Contains(a) && a != WindowBench.MatchesScene : !Scenario.Names.Contains(a) && a != MatchRun.Name) throw new ArgumentException($"unknown scenario \"{a}\"\n{Usage}");
                    o.Scenarios.Add(a);
                    break;
            }
        }
        if (o.Scenarios.Count == 0 && o.Window) o.Scenarios.AddRange(WindowBench.SceneNames);
        else if (o.Scenarios.Count == 0)
        {
            o.Scenarios.AddRange(Scenario.Names);
            o.Scenarios.Add(MatchRun.Name);
        }
        return o;
    }
}
