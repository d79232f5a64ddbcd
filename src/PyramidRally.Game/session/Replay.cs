using System.Globalization;
using System.Numerics;
using System.Text;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>What the player did at one step: the pointer, the wheel, the keys held and the stick.</summary>
public readonly record struct StepInput(Vector2 PointerAt, bool Held, float Wheel, int Keys, Vector2 Stick)
{
    public static StepInput Of(InputState input)
    {
        var keys = 0;
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && input.GetKey(key)) keys |= 1 << (int)key;
        return new StepInput(input.PointerPosition, input.PointerHeld, input.Wheel, keys, input.Stick);
    }

    /// <summary>Puts this step's input into <paramref name="input"/>; press and release edges follow from the step before.</summary>
    public void ApplyTo(InputState input)
    {
        input.SetPointer(PointerAt, Held);
        input.Wheel = Wheel;
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) input.SetKey(key, (Keys & (1 << (int)key)) != 0);
        input.Stick = Stick;
    }
}

/// <summary>A value the run read from the store before it wrote that key: the state the run started from.</summary>
public readonly record struct StoredValue(string Key, int? Number, string? Text);

/// <summary>The reason a replay cannot be played (another build, a damaged file).</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// A recorded run: the build that recorded it, the seed and options, the store values the run started from, and for
/// every step the screen size and the player's input. Text, one item a line:
/// <code>
/// pyramid-rally replay 1
/// build BUILD
/// seed N / bot true|false / matches N / screen W H
/// store int KEY VALUE / store text KEY VALUE   (keys and texts in base64)
/// step X Y HELD WHEEL KEYS STICKX STICKY
/// again N   (the step before, N more times)
/// end STEPS
/// </code>
/// </summary>
public sealed class Replay
{
    public const string Magic = "pyramid-rally replay 1";

    public string Build { get; init; } = "";
    public int Seed { get; init; }
    public bool Bot { get; init; }
    public int Matches { get; init; }
    public (int Width, int Height) Screen { get; init; }
    public List<StoredValue> Store { get; } = new();

    /// <summary>Every step in order; a screen size applies from its step on.</summary>
    public List<(StepInput input, (int Width, int Height) screen)> Steps { get; } = new();

    /// <summary>Whether the file ended with its closing line (a run cut off mid-way still plays up to where it got).</summary>
    public bool Complete { get; private set; }

    /// <summary>Puts the recorded seed, options and screen size into <paramref name="options"/>.</summary>
    public void ApplyTo(GameOptions options)
    {
        options.Seed = Seed;
        options.SeedGiven = true;
        options.Bot = Bot;
        options.Matches = Matches;
        options.Width = Screen.Width;
        options.Height = Screen.Height;
        options.SizeGiven = true;
    }

    /// <summary>An in-memory store holding what the recorded run found in its store.</summary>
    public MemoryKeyValueStore CreateStore()
    {
        var store = new MemoryKeyValueStore();
        foreach (var v in Store)
        {
            if (v.Number is { } i) store.SetInt(v.Key, i);
            else if (v.Text is { } t) store.SetString(v.Key, t);
        }
        return store;
    }

    /// <summary>Reads a replay; <paramref name="build"/> is this program's build, which must be the one that recorded it.</summary>
    /// <exception cref="ReplayException">Another build recorded it, or the text is not a replay.</exception>
    public static Replay Read(TextReader reader, string build)
    {
        var lineNo = 0;
        string? Next()
        {
            lineNo++;
            return reader.ReadLine();
        }
        if (Next() != Magic) throw new ReplayException("this is not a replay of this game (or one of an older format)");
        var buildLine = Next() ?? "";
        if (!buildLine.StartsWith("build ", StringComparison.Ordinal)) throw new ReplayException("the replay names no build");
        var recordedBy = buildLine[6..];
        if (recordedBy != build)
            throw new ReplayException($"the replay was recorded by build {recordedBy}, this is build {build}; a replay only plays on the build that recorded it");

        int seed = 0, matches = 0;
        bool bot = false;
        var screen = (540, 960);
        (int, int)? firstScreen = null;
        var store = new List<StoredValue>();
        var steps = new List<(StepInput, (int, int))>();
        var complete = false;
        var ci = CultureInfo.InvariantCulture;
        for (var line = Next(); line is not null; line = Next())
        {
            var f = line.Split(' ');
            try
            {
                switch (f[0])
                {
                    case "seed": seed = int.Parse(f[1], ci); break;
                    case "bot": bot = bool.Parse(f[1]); break;
                    case "matches": matches = int.Parse(f[1], ci); break;
                    case "screen":
                        screen = (int.Parse(f[1], ci), int.Parse(f[2], ci));
                        firstScreen ??= screen;
                        break;
                    case "store" when f[1] == "int": store.Add(new StoredValue(Unbase(f[2]), int.Parse(f[3], ci), null)); break;
                    case "store" when f[1] == "text": store.Add(new StoredValue(Unbase(f[2]), null, Unbase(f[3]))); break;
                    case "step":
                        var input = new StepInput(new Vector2(float.Parse(f[1], ci), float.Parse(f[2], ci)), f[3] == "1",
                            float.Parse(f[4], ci), int.Parse(f[5], ci), new Vector2(float.Parse(f[6], ci), float.Parse(f[7], ci)));
                        steps.Add((input, screen));
                        break;
                    case "again":
                        if (steps.Count == 0) throw new FormatException("nothing to repeat");
                        var last = steps[^1];
                        for (var n = int.Parse(f[1], ci); n > 0; n--) steps.Add((last.Item1, screen));
                        break;
                    case "end":
                        if (int.Parse(f[1], ci) != steps.Count) throw new FormatException("the step count does not match");
                        complete = true;
                        break;
                    default: throw new FormatException($"unknown item \"{f[0]}\"");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                throw new ReplayException($"line {lineNo} of the replay is damaged ({e.Message})");
            }
        }
        var replay = new Replay { Build = recordedBy, Seed = seed, Bot = bot, Matches = matches, Screen = firstScreen ?? screen, Complete = complete };
        replay.Store.AddRange(store);
        foreach (var s in steps) replay.Steps.Add(s);
        return replay;
    }

    internal static string Base(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private static string Unbase(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));
}
