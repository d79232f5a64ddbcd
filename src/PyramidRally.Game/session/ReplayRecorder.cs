using System.Globalization;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// Writes a run as a <see cref="Replay"/> while it plays: the header at once, then every frame's input and events as
/// they are taken, every first read of a stored value or of the date as it happens, and a world hash every second of
/// game time, so a run cut short still leaves a playable file.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>Steps between two world hashes: one a second of game time.</summary>
    public const int HashEvery = 60;

    private readonly TextWriter m_writer;
    private readonly List<RecordedEvent> m_events = new();
    private (FrameKind, StepInput)? m_last;
    private int m_repeats;
    private (int, int) m_screen;
    private long m_frames;

    public ReplayRecorder(TextWriter writer, string build, GameOptions options, IHost host)
    {
        m_writer = writer;
        m_screen = (host.ScreenWidth, host.ScreenHeight);
        var ci = CultureInfo.InvariantCulture;
        writer.WriteLine(Replay.Magic);
        writer.WriteLine("build " + build);
        writer.WriteLine(string.Create(ci, $"seed {options.Seed}"));
        writer.WriteLine(options.Bot ? "bot true" : "bot false");
        writer.WriteLine(string.Create(ci, $"matches {options.Matches}"));
        if (options.OpenPanel is { } open) writer.WriteLine("open " + open);
        writer.WriteLine(string.Create(ci, $"screen {m_screen.Item1} {m_screen.Item2}"));
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => m_frames;

    /// <summary>The ad network's mode of the run.</summary>
    public void Ads(string mode)
    {
        Flush();
        m_writer.WriteLine("ads " + mode);
    }

    /// <summary>The local date and time the run read first, with the time zone's offset.</summary>
    public void Date(DateTimeOffset now)
    {
        Flush();
        m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"date {now.Ticks} {(int)now.Offset.TotalMinutes}"));
    }

    /// <summary>A value the run found in the store (read before the run wrote the key).</summary>
    public void Stored(StoredValue value)
    {
        Flush();
        m_writer.WriteLine(value.Number is { } i
            ? string.Create(CultureInfo.InvariantCulture, $"store int {Replay.Base(value.Key)} {i}")
            : $"store text {Replay.Base(value.Key)} {Replay.Base(value.Text ?? "")}");
    }

    /// <summary>An event that entered the world; it is written with the next frame.</summary>
    public void Event(WorldEvent e, bool atFrameStart) => m_events.Add(new RecordedEvent(e, atFrameStart));

    /// <summary>The input of a game step, with the screen it is measured on.</summary>
    public void Step(StepInput input, IHost host) => Frame(FrameKind.Step, input, host);

    /// <summary>A frame that ran: its kind, its input and the screen it was measured on, after the events that came with it.</summary>
    public void Frame(FrameKind kind, StepInput input, IHost host)
    {
        m_frames++;
        var screen = (host.ScreenWidth, host.ScreenHeight);
        if (screen != m_screen)
        {
            Flush();
            m_screen = screen;
            m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screen {screen.Item1} {screen.Item2}"));
            m_last = null;
        }
        if (m_events.Count == 0 && m_last == (kind, input))
        {
            m_repeats++;
            return;
        }
        Flush();
        foreach (var e in m_events) m_writer.WriteLine((e.AtFrameStart ? "event " : "now ") + e.Event);
        m_events.Clear();
        m_last = (kind, input);
        var p = input.PointerAt;
        var s = input.Stick;
        m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(kind == FrameKind.Step ? "step" : "ui")} {p.X:R} {p.Y:R} {(input.Held ? 1 : 0)} {input.Wheel:R} {input.Keys} {s.X:R} {s.Y:R}"));
    }

    /// <summary>The world after the frame just written, at game step <paramref name="step"/>.</summary>
    public void Hash(long step, WorldHash hash)
    {
        Flush();
        m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hash {step} {hash.ToText()}"));
    }

    private void Flush()
    {
        if (m_repeats == 0) return;
        m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"again {m_repeats}"));
        m_repeats = 0;
    }

    /// <summary>Closes the replay with its frame count (events that entered after the last frame are dropped: no frame saw them).</summary>
    public void Dispose()
    {
        Flush();
        m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {m_frames}"));
        m_writer.Dispose();
    }
}
