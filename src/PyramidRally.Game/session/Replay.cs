using System.Globalization;
using System.Numerics;
using System.Text;
using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>What the player did at one step: the pointer, the wheel, the keys held and the stick.</summary>
public readonly record struct StepInput(Vector2 PointerAt, bool Held, float Wheel, long Keys, Vector2 Stick)
{
    /// <summary>Every key, made once (asking the runtime for them makes a new array each time, and this runs every step).</summary>
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    public static StepInput Of(InputState input)
    {
        var keys = 0L;
        foreach (var key in s_keys)
            if (key != Key.None && input.GetKey(key)) keys |= 1L << (int)key;
        return new StepInput(input.PointerPosition, input.PointerHeld, input.Wheel, keys, input.Stick);
    }

    /// <summary>Puts this step's input into <paramref name="input"/>; press and release edges follow from the step before.</summary>
    public void ApplyTo(InputState input)
    {
        input.SetPointer(PointerAt, Held);
        input.Wheel = Wheel;
        foreach (var key in s_keys)
            if (key != Key.None) input.SetKey(key, (Keys & (1L << (int)key)) != 0);
        input.Stick = Stick;
    }
}

/// <summary>A value the run read from the store before it wrote that key: the state the run started from.</summary>
public readonly record struct StoredValue(string Key, int? Number, string? Text);

/// <summary>The reason a replay cannot be played (another build, a damaged file).</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>What a recorded frame was: a game step, or a frame of the interface alone (the pause menu's) with no game time.</summary>
public enum FrameKind { Step, Interface }

/// <summary>
/// A recorded event with the boundary it entered at: <see cref="AtFrameStart"/> when it waited and entered as its
/// frame began, else applied at once just before the frame.
/// </summary>
public readonly record struct RecordedEvent(WorldEvent Event, bool AtFrameStart);

/// <summary>One recorded frame: its kind, the player's input, the screen it was measured on and the events that entered with it.</summary>
public readonly record struct ReplayFrame(FrameKind Kind, StepInput Input, (int Width, int Height) Screen, RecordedEvent[] Events);

/// <summary>
/// A recorded run: the build that recorded it, the seed and options, the date it started on, the store values the run
/// started from, every frame's input and events, and a world hash every second of game time. Text, one item a line:
/// <code>
/// pyramid-rally replay 2
/// build BUILD
/// seed N / bot true|false / matches N / open PANEL / ads MODE / screen W H
/// date TICKS OFFSET-MINUTES   (the local date and time, and the time zone's offset, the first time the run asked)
/// store int KEY VALUE / store text KEY VALUE   (keys and texts in base64)
/// event KIND ARGS / now KIND ARGS   (an event of the next frame: entered as it began / applied just before it)
/// step X Y HELD WHEEL KEYS STICKX STICKY   (a game step and its input)
/// ui X Y HELD WHEEL KEYS STICKX STICKY   (a frame of the interface alone, while paused)
/// again N   (the frame before, N more times)
/// hash STEP GROUPS BALANCE POSITIONS   (the world after the frame before, in hexadecimal)
/// end FRAMES
/// </code>
/// </summary>
public sealed class Replay
{
    public const string Magic = "pyramid-rally replay 2";

    public string Build { get; init; } = "";
    public int Seed { get; init; }
    public bool Bot { get; init; }
    public int Matches { get; init; }

    /// <summary>The hub screen the run opened at its start (--open), if any.</summary>
    public string? OpenPanel { get; init; }

    /// <summary>The ad network's mode the run played with ("local", "auto", "none", "flaky").</summary>
    public string Ads { get; init; } = "local";
    public (int Width, int Height) Screen { get; init; }

    /// <summary>The local date and time (with the time zone's offset) the run read first, if it read one.</summary>
    public DateTimeOffset? Date { get; init; }
    public List<StoredValue> Store { get; } = new();

    /// <summary>Every frame in order.</summary>
    public List<ReplayFrame> Frames { get; } = new();

    /// <summary>The world hash recorded after a frame (by the frame's index), with the step it was taken at.</summary>
    public Dictionary<int, (long Step, WorldHash Hash)> Hashes { get; } = new();

    /// <summary>Whether the file ended with its closing line (a run cut off mid-way still plays up to where it got).</summary>
    public bool Complete { get; private set; }

    /// <summary>Puts the recorded seed, options and screen size into <paramref name="options"/>.</summary>
    public void ApplyTo(GameOptions options)
    {
        options.Seed = Seed;
        options.SeedGiven = true;
        options.Bot = Bot;
        options.Matches = Matches;
        options.OpenPanel = OpenPanel;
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

    /// <summary>The most frames one "again" line may repeat (a day of steps) and a whole replay may hold.</summary>
    public const int MaxRepeat = 60 * 60 * 60 * 24;
    public const int MaxFrames = 4 * MaxRepeat;

    /// <summary>Reads a replay; <paramref name="build"/> is this program's build, which must be the one that recorded it.</summary>
    /// <exception cref="ReplayException">Another build recorded it, or the text is not a replay, or it is damaged
    /// (a line cut off, a number out of range, a line it does not know): the message names the line.</exception>
    public static Replay Read(TextReader reader, string build)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var text = reader.ReadToEnd();
        var lines = text.Split('\n');
        // The recorder ends every line: text after the last line break is a line cut off mid-way.
        if (lines[^1].Length > 0)
            throw new ReplayException($"line {lines.Length} of the replay breaks off mid-way: the file is truncated");
        var lineNo = 0;
        string? Next()
        {
            if (lineNo >= lines.Length - 1) return null;
            return lines[lineNo++].TrimEnd('\r');
        }
        if (Next() != Magic) throw new ReplayException("this is not a replay of this game (or one of an older format)");
        var buildLine = Next() ?? "";
        if (!buildLine.StartsWith("build ", StringComparison.Ordinal)) throw new ReplayException("the replay names no build");
        var recordedBy = buildLine[6..];
        if (recordedBy != build)
            throw new ReplayException($"the replay was recorded by build {recordedBy}, this is build {build}; a replay only plays on the build that recorded it");

        int seed = 0, matches = 0;
        string? open = null;
        bool bot = false;
        var ads = "local";
        var screen = (540, 960);
        (int, int)? firstScreen = null;
        DateTimeOffset? date = null;
        var store = new List<StoredValue>();
        var frames = new List<ReplayFrame>();
        var hashes = new Dictionary<int, (long, WorldHash)>();
        var events = new List<RecordedEvent>();
        var complete = false;
        var ci = CultureInfo.InvariantCulture;
        for (var line = Next(); line is not null; line = Next())
        {
            var f = line.Split(' ');
            try
            {
                if (Fields(f[0]) is { } want && f.Length != want)
                    throw new FormatException($"\"{f[0]}\" takes {want - 1} values, not {f.Length - 1}");
                switch (f[0])
                {
                    case "seed": seed = int.Parse(f[1], ci); break;
                    case "bot": bot = f[1] switch { "true" => true, "false" => false, _ => throw new FormatException($"bot is \"{f[1]}\", not true or false") }; break;
                    case "matches":
                        matches = int.Parse(f[1], ci);
                        if (matches < 0) throw new FormatException($"{f[1]} matches is out of range");
                        break;
                    case "open":
                        open = HubOpener.Panels.ContainsKey(f[1]) ? f[1] : throw new FormatException($"no hub screen \"{f[1]}\"");
                        break;
                    case "ads": ads = f[1]; break;
                    case "screen":
                        screen = (int.Parse(f[1], ci), int.Parse(f[2], ci));
                        if (screen.Item1 is < 1 or > 16384 || screen.Item2 is < 1 or > 16384) throw new FormatException($"a screen of {f[1]} x {f[2]} is out of range");
                        firstScreen ??= screen;
                        break;
                    case "date":
                        date = new DateTimeOffset(long.Parse(f[1], ci), TimeSpan.FromMinutes(int.Parse(f[2], ci)));
                        break;
                    case "store" when f[1] == "int": store.Add(new StoredValue(Unbase(f[2]), int.Parse(f[3], ci), null)); break;
                    case "store" when f[1] == "text": store.Add(new StoredValue(Unbase(f[2]), null, Unbase(f[3]))); break;
                    case "event" or "now":
                        if (f.Length < 2 || f[1].Length == 0) throw new FormatException("an event names no kind");
                        events.Add(new RecordedEvent(new WorldEvent(f[1], line.Length > f[0].Length + f[1].Length + 2 ? line[(f[0].Length + f[1].Length + 2)..] : ""), f[0] == "event"));
                        break;
                    case "step" or "ui":
                        if (f[3] is not ("0" or "1")) throw new FormatException($"the pointer is held \"{f[3]}\", not 0 or 1");
                        var input = new StepInput(new Vector2(Real(f[1]), Real(f[2])), f[3] == "1",
                            Real(f[4]), long.Parse(f[5], ci), new Vector2(Real(f[6]), Real(f[7])));
                        if (frames.Count >= MaxFrames) throw new FormatException("more frames than any run holds");
                        frames.Add(new ReplayFrame(f[0] == "step" ? FrameKind.Step : FrameKind.Interface, input, screen, events.ToArray()));
                        events.Clear();
                        break;
                    case "again":
                        if (frames.Count == 0) throw new FormatException("nothing to repeat");
                        var last = frames[^1];
                        var times = int.Parse(f[1], ci);
                        if (times < 1 || times > MaxRepeat || frames.Count + times > MaxFrames)
                            throw new FormatException($"a repeat of {f[1]} frames is out of range");
                        for (var n = times; n > 0; n--) frames.Add(last with { Screen = screen, Events = Array.Empty<RecordedEvent>() });
                        break;
                    case "hash":
                        if (frames.Count == 0) throw new FormatException("a hash before any frame");
                        hashes[frames.Count - 1] = (long.Parse(f[1], ci), new WorldHash(Hex(f[2]), Hex(f[3]), Hex(f[4])));
                        break;
                    case "end":
                        if (int.Parse(f[1], ci) != frames.Count) throw new FormatException("the frame count does not match");
                        complete = true;
                        break;
                    default: throw new FormatException($"unknown item \"{f[0]}\"");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException or ArgumentException)
            {
                throw new ReplayException($"line {lineNo} of the replay is damaged ({e.Message})");
            }
            if (complete && Next() is { } after)
                throw new ReplayException($"line {lineNo} of the replay follows its end line (\"{(after.Length > 24 ? after[..24] + "..." : after)}\")");
        }
        var replay = new Replay
        {
            Build = recordedBy,
            Seed = seed,
            Bot = bot,
            Matches = matches,
            OpenPanel = open,
            Ads = ads,
            Screen = firstScreen ?? screen,
            Date = date,
            Complete = complete,
        };
        replay.Store.AddRange(store);
        replay.Frames.AddRange(frames);
        foreach (var h in hashes) replay.Hashes.Add(h.Key, h.Value);
        return replay;
    }

    /// <summary>How many fields a line of this kind has, when the count is fixed.</summary>
    private static int? Fields(string item) => item switch
    {
        "seed" or "bot" or "matches" or "open" or "ads" or "again" or "end" => 2,
        "screen" or "date" => 3,
        "store" => 4,
        "hash" => 5,
        "step" or "ui" => 8,
        _ => null,
    };

    /// <summary>A recorded coordinate, wheel or stick value: a finite number of a sane size.</summary>
    private static float Real(string text)
    {
        var value = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(value) || MathF.Abs(value) > 1e7f) throw new FormatException($"the number \"{text}\" is out of range");
        return value;
    }

    internal static string Base(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private static string Unbase(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    private static uint Hex(string text) => uint.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
