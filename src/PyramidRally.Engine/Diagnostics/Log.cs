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
/// Information and error lines. The latest <see cref="Capacity"/> lines are kept for reading back (tests, drills and
/// the crash report read them), older ones drop out; every line goes to the sinks (the log file keeps them all).
/// </summary>
/// <remarks>
/// The kept lines live as UTF-8 in one buffer made at its full size with the log, so a long run holds the same memory
/// from its first line to its last, and a line costs no object of its own. The buffer takes <see cref="BytesPerLine"/>
/// bytes a line, and never less than <see cref="MinTextBytes"/>: when long lines fill it, the oldest go first even
/// before <see cref="Capacity"/> lines are kept. A line longer than <see cref="MaxLineBytes"/> is kept cut, ending in
/// "…" (the sinks get it whole), so at least the latest 64 lines are always there, however long.
/// </remarks>
public sealed class Log
{
    /// <summary>Lines kept in memory unless set otherwise: a few matches' worth.</summary>
    public const int DefaultCapacity = 1_000;

    /// <summary>Bytes of text kept in memory for each line of <see cref="Capacity"/>.</summary>
    public const int BytesPerLine = 128;

    /// <summary>The least text kept in memory: 64 lines of <see cref="MaxLineBytes"/>.</summary>
    public const int MinTextBytes = 64 * MaxLineBytes;

    /// <summary>The most of one line kept in memory, in UTF-8 bytes (the sinks get it whole).</summary>
    public const int MaxLineBytes = 2_048;

    private const string Cut = "…";

    private readonly struct Entry(int start, int length, LogLevel level, bool quiet)
    {
        public readonly int Start = start;
        public readonly int Length = length;
        public readonly LogLevel Level = level;
        public readonly bool Quiet = quiet;
    }

    private static readonly System.Text.UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly List<ILogSink> m_sinks = new();
    private readonly object m_lock = new();
    private readonly byte[] m_scratch = new byte[MaxLineBytes];
    private Entry[] m_entries = new Entry[DefaultCapacity];
    private byte[] m_text = new byte[TextBytesFor(DefaultCapacity)];
    private int m_first;
    private int m_count;
    // Bytes of kept text, and where the next line's text begins.
    private int m_used;
    private int m_end;
    private long m_written;

    private static int TextBytesFor(int capacity) => (int)Math.Min(int.MaxValue / 2, Math.Max((long)capacity * BytesPerLine, MinTextBytes));

    /// <summary>How many lines are kept for reading back; the oldest are dropped first.</summary>
    public int Capacity
    {
        get
        {
            lock (m_lock) return m_entries.Length;
        }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (m_lock)
            {
                var keep = new List<LogLine>(Math.Min(m_count, value));
                for (var i = Math.Max(0, m_count - value); i < m_count; i++) keep.Add(Read(i));
                m_entries = new Entry[value];
                m_text = new byte[TextBytesFor(value)];
                m_first = m_count = m_used = m_end = 0;
                foreach (var line in keep) Keep(line);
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
            Keep(line);
            m_written++;
            foreach (var sink in m_sinks) sink.Write(line);
        }
    }

    /// <summary>Puts the line's text (cut to <see cref="MaxLineBytes"/>) in the buffer, dropping the oldest lines to make room.</summary>
    private void Keep(LogLine line)
    {
        var length = Encode(line.Text ?? "", m_scratch);
        while (m_count > 0 && (m_count == m_entries.Length || m_used + length > m_text.Length)) DropOldest();
        var start = m_end;
        var first = Math.Min(length, m_text.Length - start);
        m_scratch.AsSpan(0, first).CopyTo(m_text.AsSpan(start));
        m_scratch.AsSpan(first, length - first).CopyTo(m_text);
        m_end = (start + length) % m_text.Length;
        m_used += length;
        m_entries[(m_first + m_count++) % m_entries.Length] = new Entry(start, length, line.Level, line.Quiet);
    }

    private void DropOldest()
    {
        m_used -= m_entries[m_first].Length;
        m_first = (m_first + 1) % m_entries.Length;
        m_count--;
        if (m_count == 0) m_used = m_end = 0;
    }

    /// <summary>The text as UTF-8 in <paramref name="into"/>; one too long is cut at a whole character and ends in "…".</summary>
    private static int Encode(string text, byte[] into)
    {
        if (s_utf8.GetMaxByteCount(text.Length) <= into.Length || s_utf8.GetByteCount(text) <= into.Length)
            return s_utf8.GetBytes(text.AsSpan(), into);
        var room = into.Length - s_utf8.GetByteCount(Cut);
        // The longest start of the text that fits, never splitting a surrogate pair.
        int lo = 0, hi = Math.Min(text.Length, room);
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (s_utf8.GetByteCount(text.AsSpan(0, mid)) <= room) lo = mid;
            else hi = mid - 1;
        }
        if (lo > 0 && char.IsHighSurrogate(text[lo - 1])) lo--;
        var n = s_utf8.GetBytes(text.AsSpan(0, lo), into);
        return n + s_utf8.GetBytes(Cut.AsSpan(), into.AsSpan(n));
    }

    /// <summary>The i-th kept line, oldest first (under the lock).</summary>
    private LogLine Read(int i)
    {
        var e = m_entries[(m_first + i) % m_entries.Length];
        string text;
        var first = Math.Min(e.Length, m_text.Length - e.Start);
        if (first == e.Length) text = s_utf8.GetString(m_text, e.Start, e.Length);
        else
        {
            var joined = new byte[e.Length];
            m_text.AsSpan(e.Start, first).CopyTo(joined);
            m_text.AsSpan(0, e.Length - first).CopyTo(joined.AsSpan(first));
            text = s_utf8.GetString(joined);
        }
        return new LogLine(e.Level, text, e.Quiet);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (m_lock)
            {
                var lines = new LogLine[m_count];
                for (var i = 0; i < m_count; i++) lines[i] = Read(i);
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
            for (var i = m_count - fresh; i < m_count; i++) into.Add(Read(i));
            return m_written;
        }
    }

    public int Count(string text)
    {
        lock (m_lock)
        {
            var n = 0;
            for (var i = 0; i < m_count; i++)
                if (Read(i).Text == text) n++;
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
