namespace PyramidRally.Engine;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>
/// One log line. A quiet line (<paramref name="Quiet"/>) goes to the log file like any other, but the terminal shows it
/// only when asked for the whole log: a service's routine work, whatever its level, or what the program has already
/// told the player in its own words.
/// </summary>
public readonly record struct LogLine(LogLevel Level, string Text, bool Quiet = false);

/// <summary>Where log lines go besides the captured list.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>
/// Information and error lines. The latest <see cref="Capacity"/> lines are kept for reading back (tests and drills
/// read them), older ones drop out, so a long run holds a bounded log in memory; every line goes to the sinks (the
/// log file keeps them all).
/// </summary>
public sealed class Log
{
    /// <summary>Lines kept in memory unless set otherwise: a few matches' worth.</summary>
    public const int DefaultCapacity = 1_000;

    private readonly List<ILogSink> m_sinks = new();
    private readonly object m_lock = new();
    private LogLine[] m_ring = new LogLine[DefaultCapacity];
    private int m_first;
    private int m_count;
    private long m_written;

    /// <summary>How many lines are kept for reading back; the oldest are dropped first.</summary>
    public int Capacity
    {
        get
        {
            lock (m_lock) return m_ring.Length;
        }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (m_lock)
            {
                var keep = Math.Min(m_count, value);
                var ring = new LogLine[value];
                for (var i = 0; i < keep; i++) ring[i] = At(m_count - keep + i);
                m_ring = ring;
                m_first = 0;
                m_count = keep;
            }
        }
    }

    /// <summary>Lines written since the log was made, kept or not.</summary>
    public long Written
    {
        get
        {
            lock (m_lock) return m_written;
        }
    }

    public void AddSink(ILogSink sink)
    {
        lock (m_lock) m_sinks.Add(sink);
    }

    public void Info(string text) => Write(new LogLine(LogLevel.Info, text));

    public void Error(string text) => Write(new LogLine(LogLevel.Error, text));

    /// <summary>A line kept in the log and not echoed on the terminal (unless the whole log is asked for).</summary>
    public void Quiet(LogLevel level, string text) => Write(new LogLine(level, text, Quiet: true));

    public void Write(LogLine line)
    {
        // Lines can come from another thread (the advertising stand-in reports from one).
        lock (m_lock)
        {
            if (m_count < m_ring.Length) m_ring[(m_first + m_count++) % m_ring.Length] = line;
            else
            {
                m_ring[m_first] = line;
                m_first = (m_first + 1) % m_ring.Length;
            }
            m_written++;
            foreach (var sink in m_sinks) sink.Write(line);
        }
    }

    /// <summary>The i-th kept line, oldest first (under the lock).</summary>
    private LogLine At(int i) => m_ring[(m_first + i) % m_ring.Length];

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (m_lock)
            {
                var lines = new LogLine[m_count];
                for (var i = 0; i < m_count; i++) lines[i] = At(i);
                return lines;
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the kept lines written after the first <paramref name="seen"/> ones and returns
    /// how many have been written now: a reader that passes back what it was given last meets every line once (as
    /// long as it reads before <see cref="Capacity"/> more have come).
    /// </summary>
    public long ReadSince(long seen, List<LogLine> into)
    {
        lock (m_lock)
        {
            var fresh = (int)Math.Min(m_count, Math.Max(0, m_written - seen));
            for (var i = m_count - fresh; i < m_count; i++) into.Add(At(i));
            return m_written;
        }
    }

    public int Count(string text)
    {
        lock (m_lock)
        {
            var n = 0;
            for (var i = 0; i < m_count; i++)
                if (At(i).Text == text) n++;
            return n;
        }
    }
}

/// <summary>
/// Writes lines to the console: information to standard output (unless only errors are asked for), errors to
/// standard error. Quiet lines (a service's routine work, whatever its level) are left to the log file unless
/// <paramref name="verbose"/> asks for the whole log.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The console's one writer in the engine and the game.")]
public sealed class ConsoleLogSink(bool errorsOnly = false, bool verbose = false) : ILogSink
{
    public void Write(LogLine line)
    {
        if (!Shows(line)) return;
        if (line.Level == LogLevel.Error) Console.Error.WriteLine("error: " + line.Text);
        else Console.WriteLine(line.Text);
    }

    /// <summary>Whether the terminal gets this line.</summary>
    public bool Shows(LogLine line) => verbose || (!line.Quiet && (line.Level == LogLevel.Error || !errorsOnly));
}

/// <summary>Static access to the running engine's log.</summary>
public static class Debug
{
    public static void Log(string text) => Engine.Current.Log.Info(text);
    public static void LogError(string text) => Engine.Current.Log.Error(text);

    /// <summary>An error-level line that is part of a service's normal work (it stays in the log file).</summary>
    public static void LogRoutineError(string text) => Engine.Current.Log.Quiet(LogLevel.Error, text);
}
