using System.Globalization;
using PyramidRally.Engine;

namespace PyramidRally.Game.Sdk;

/// <summary>What the game tells a usage-statistics service: start, its own logging switch, pause, resume, end of process.</summary>
public interface IStatisticsSdk
{
    void Start(string appKey, string channel);
    void SetLogEnabled(bool enabled);
    void OnPause();
    void OnResume();
    void OnKillProcess();
}

/// <summary>
/// Keeps what it is told as lines in memory (tests read them), the latest <see cref="LinesKept"/>; the local file
/// version builds on it (its file keeps every line).
/// </summary>
public class RecordingStatistics : IStatisticsSdk
{
    /// <summary>Lines kept in memory: a session that pauses and resumes for hours must not grow.</summary>
    public const int LinesKept = 256;

    private readonly object m_lock = new();
    private readonly Queue<string> m_lines = new(LinesKept);

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (m_lock) return m_lines.ToArray();
        }
    }

    public int Count(string word) => Lines.Count(l => l == word || l.StartsWith(word + " ", StringComparison.Ordinal));

    public bool Started { get; private set; }
    public bool LogEnabled { get; private set; } = true;

    public void Start(string appKey, string channel)
    {
        Started = true;
        Write("start appkey=" + appKey + " channel=" + channel);
    }

    public void SetLogEnabled(bool enabled) => LogEnabled = enabled;
    public void OnPause() => Write("pause");
    public void OnResume() => Write("resume");
    public void OnKillProcess() => Write("end");

    protected virtual void Write(string line)
    {
        lock (m_lock)
        {
            if (m_lines.Count == LinesKept) m_lines.Dequeue();
            m_lines.Enqueue(line);
        }
    }
}

/// <summary>
/// The usage-statistics service of the shipped game: every notification is one line, with the UTC time, in
/// "statistics.log" in the data folder. Nothing leaves the machine. The file keeps the log's rules: never written
/// through a link, owner-only, rotated past <see cref="MaxBytes"/>, never stopping the game; the end of the process
/// is written once however many components report it.
/// </summary>
public sealed class LocalStatistics : RecordingStatistics, IDisposable
{
    public const string FileName = "statistics.log";

    /// <summary>Size past which the file is rotated to "statistics.log.1".</summary>
    public const long MaxBytes = 256 * 1024;

    private readonly FileLogSink? m_file;
    private bool m_ended;

    public LocalStatistics(string? dataDir) : this(dataDir, MaxBytes) { }

    public LocalStatistics(string? dataDir, long maxBytes)
    {
        if (dataDir is null) return;
        m_file = new FileLogSink(dataDir, FileName, maxBytes, () => DateTime.UtcNow,
            (now, line) => now.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture) + " " + line.Text);
    }

    protected override void Write(string line)
    {
        base.Write(line);
        if (line == "end")
        {
            if (m_ended) return;
            m_ended = true;
        }
        m_file?.Write(new LogLine(LogLevel.Info, line));
    }

    public void Dispose() => m_file?.Dispose();
}
