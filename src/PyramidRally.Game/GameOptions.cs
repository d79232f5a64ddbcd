using System.Globalization;

namespace PyramidRally.Game;

/// <summary>The program's command line.</summary>
public sealed class GameOptions
{
    public string? DataDir { get; set; }
    public int Seed { get; set; } = Environment.TickCount & 0x7FFFFFFF;
    public bool SeedGiven { get; set; }
    public bool Headless { get; set; }
    public bool Bot { get; set; }
    public int Matches { get; set; }
    public string? Screenshot { get; set; }
    public float At { get; set; } = 2f;
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool SizeGiven { get; set; }
    /// <summary>A hub screen to open at the start (for screenshots): shop, arenas, sign-in or level.</summary>
    public string? OpenPanel { get; set; }

    /// <summary>The local ad network's mode (local, auto, none, flaky); null: the settings file's.</summary>
    public string? Ads { get; set; }

    public bool ShowVersion { get; set; }

    public const string Usage =
        "usage: pyramid-rally [--data-dir DIR] [--seed N] [--headless] [--bot] [--matches N]\n" +
        "                     [--screenshot FILE [--at SECONDS]] [--size WxH] [--open PANEL]\n" +
        "                     [--ads local|auto|none|flaky] [--version]";

    /// <summary>Reads the options; a bad or unknown one throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Value();
                    break;
                case "--seed":
                    var seed = Value();
                    if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) throw new ArgumentException($"--seed takes a whole number, not \"{seed}\"");
                    o.Seed = s;
                    o.SeedGiven = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--bot":
                    o.Bot = true;
                    break;
                case "--matches":
                    var m = Value();
                    if (!int.TryParse(m, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0) throw new ArgumentException($"--matches takes a whole number of 0 or more, not \"{m}\"");
                    o.Matches = n;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    break;
                case "--at":
                    var at = Value();
                    if (!float.TryParse(at, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || float.IsNaN(t) || t > 86400) throw new ArgumentException($"--at takes seconds of game time (0 or more), not \"{at}\"");
                    o.At = t;
                    break;
                case "--size":
                    var size = Value();
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 180 || h < 320 || w > 8192 || h > 8192)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT, at least 180x320, not \"{size}\"");
                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                case "--open":
                    var panel = Value();
                    if (!HubOpener.Panels.ContainsKey(panel)) throw new ArgumentException($"--open takes one of {string.Join(", ", HubOpener.Panels.Keys)}, not \"{panel}\"");
                    o.OpenPanel = panel;
                    break;
                case "--ads":
                    var ads = Value();
                    if (!Sdk.AdSettings.TryParseMode(ads, out _)) throw new ArgumentException($"--ads takes local, auto, none or flaky, not \"{ads}\"");
                    o.Ads = ads.ToLowerInvariant();
                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "-h":
                case "--help":
                    throw new ArgumentException(Usage);
                default:
                    throw new ArgumentException($"unknown option \"{a}\"\n{Usage}");
            }
        }
        if (o.Headless && o.Screenshot is not null) throw new ArgumentException("--screenshot needs a window; leave out --headless");
        return o;
    }
}
