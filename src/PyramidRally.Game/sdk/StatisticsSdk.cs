using System.Globalization;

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

/// <summary>Keeps what it is told as lines in memory (tests read them); the local file version builds on it.</summary>
public class RecordingStatistics : IStatisticsSdk
{
    private readonly object m_lock = new();
    private readonly List<string> m_lines = new();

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
        lock (m_lock) m_lines.Add(line);
    }
}

/// <summary>
/// The usage-statistics service of the shipped game: every notification is one line, with the UTC time, in
/// "statistics.log" in the data folder. Nothing leaves the machine.
/// </summary>
public sealed class LocalStatistics : RecordingStatistics
{
    public const string FileName = "statistics.log";

    private readonly string? m_path;

    public LocalStatistics(string? dataDir) => m_path = dataDir is null ? null : Path.Combine(dataDir, FileName);

    protected override void Write(string line)
    {
        base.Write(line);
        if (m_path is null) return;
        try
        {
            File.AppendAllText(m_path, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture) + " " + line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A usage record that cannot be written is not worth stopping the game for.
        }
    }
}
