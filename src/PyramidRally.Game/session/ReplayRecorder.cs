using System.Globalization;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// Writes a run as a <see cref="Replay"/> while it plays: the header at once, then every step's input as it is
/// taken and every first read of a stored value as it happens, so a run cut short still leaves a playable file.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly TextWriter m_writer;
    private StepInput? m_last;
    private int m_repeats;
    private (int, int) m_screen;
    private long m_steps;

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
        writer.WriteLine(string.Create(ci, $"screen {m_screen.Item1} {m_screen.Item2}"));
    }

    /// <summary>A value the run found in the store (read before the run wrote the key).</summary>
    public void Stored(StoredValue value)
    {
        Flush();
        m_writer.WriteLine(value.Number is { } i
            ? string.Create(CultureInfo.InvariantCulture, $"store int {Replay.Base(value.Key)} {i}")
            : $"store text {Replay.Base(value.Key)} {Replay.Base(value.Text ?? "")}");
    }

    /// <summary>The input of the step about to run, with the screen it is measured on.</summary>
    public void Step(StepInput input, IHost host)
    {
        m_steps++;
        var screen = (host.ScreenWidth, host.ScreenHeight);
        if (screen != m_screen)
        {
            Flush();
            m_screen = screen;
            m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screen {screen.Item1} {screen.Item2}"));
            m_last = null;
        }
        if (m_last == input)
        {
            m_repeats++;
            return;
        }
        Flush();
        m_last = input;
        var p = input.PointerAt;
        var s = input.Stick;
        m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step {p.X:R} {p.Y:R} {(input.Held ? 1 : 0)} {input.Wheel:R} {input.Keys} {s.X:R} {s.Y:R}"));
    }

    private void Flush()
    {
        if (m_repeats == 0) return;
        m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"again {m_repeats}"));
        m_repeats = 0;
    }

    /// <summary>Closes the replay with its step count.</summary>
    public void Dispose()
    {
        Flush();
        m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {m_steps}"));
        m_writer.Dispose();
    }
}
