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

/// <summary>Information and error lines. Every line is captured (tests read them) and handed to the sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> m_sinks = new();
    private readonly List<LogLine> m_lines = new();
    private readonly object m_lock = new();

    /// <summary>How many lines are kept for reading back; older ones are dropped.</summary>
    public int Capacity { get; set; } = 100_000;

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
            m_lines.Add(line);
            if (m_lines.Count > Capacity) m_lines.RemoveRange(0, m_lines.Count - Capacity);
            foreach (var sink in m_sinks) sink.Write(line);
        }
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (m_lock) return m_lines.ToArray(); }
    }

    public int Count(string text)
    {
        lock (m_lock) return m_lines.Count(l => l.Text == text);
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
