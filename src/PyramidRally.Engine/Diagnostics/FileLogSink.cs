using System.Globalization;
using System.Text;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine;

/// <summary>
/// Appends log lines to a file in the data folder (its name given by the program), one line each
/// ("2026-12-23 08:40:01 INFO text"), each on disk as it is written (no buffer of its own). A symbolic link in place
/// of the file is removed, never followed. Past <see cref="MaxBytes"/> the file gets ".1" added to its name
/// (replacing the older one) and a fresh file starts. The log must never stop the game: a line that cannot be written
/// (a full disk, a folder gone) is dropped, the first of a spell is told once through <see cref="Failed"/>, every
/// later line tries again, and the first line that lands is preceded by one saying how many were lost.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The log file's owner: it writes, rotates and stamps the lines with the local time.")]
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5 * 1024 * 1024;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object m_lock = new();
    private readonly Func<DateTime> m_now;
    private readonly Func<DateTime, LogLine, string> m_format;
    private readonly Func<string, Stream> m_open;
    private Stream? m_stream;
    private bool m_disposed;

    // Lines dropped since writing last failed; -1 while writing works.
    private long m_lost = -1;
    private bool m_reporting;

    public FileLogSink(string folder, string fileName, long maxBytes = DefaultMaxBytes) : this(folder, fileName, maxBytes, () => DateTime.Now) { }

    internal FileLogSink(string folder, string fileName, long maxBytes, Func<DateTime> now, Func<string, Stream>? open = null)
        : this(folder, fileName, maxBytes, now, Format, open) { }

    /// <summary>
    /// A file of lines in another form (<paramref name="format"/> makes one line, without its line break, from the time
    /// of <paramref name="now"/> and the line), with the same rules: never through a link, owner-only, rotated, never
    /// stopping the game.
    /// </summary>
    public FileLogSink(string folder, string fileName, long maxBytes, Func<DateTime> now, Func<DateTime, LogLine, string> format)
        : this(folder, fileName, maxBytes, now, format, null) { }

    private FileLogSink(string folder, string fileName, long maxBytes, Func<DateTime> now, Func<DateTime, LogLine, string> format, Func<string, Stream>? open)
    {
        m_open = open ?? OpenFile;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        FilePath = Path.Combine(Path.GetFullPath(folder), fileName);
        MaxBytes = maxBytes;
        m_now = now;
        m_format = format;
        DataFolder.EnsureExists(Path.GetDirectoryName(FilePath)!);
        lock (m_lock) Open();
    }

    public string FilePath { get; }

    /// <summary>Size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>
    /// Told once, with a line to log elsewhere, when writing starts failing; again only after a line has landed since.
    /// It runs outside the sink's own lock; lines it logs back into this sink are dropped like the others.
    /// </summary>
    public event Action<string>? Failed;

    /// <summary>Whether the last line could not be written.</summary>
    public bool Failing
    {
        get { lock (m_lock) return m_lost >= 0; }
    }

    /// <summary>The older file kept by rotation.</summary>
    public string RotatedPath => FilePath + ".1";

    /// <summary>The log's own form: "2026-12-23 08:40:01 INFO text".</summary>
    private static string Format(DateTime now, LogLine line)
    {
        string level = line.Level == LogLevel.Error ? "ERROR" : "INFO";
        // Continuation lines are indented so every line of the file still starts with a timestamp or a space.
        string text = line.Text.ReplaceLineEndings("\n    ");
        return $"{now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} {level} {text}";
    }

    public void Write(LogLine line)
    {
        var now = m_now();
        byte[] bytes = s_utf8.GetBytes(m_format(now, line) + "\n");

        string? failure = null;
        lock (m_lock)
        {
            if (m_disposed || m_reporting) return;
            try
            {
                if (m_stream is null) Open();
                if (m_stream is null) throw new IOException("the log file cannot be opened");
                if (m_lost > 0)
                {
                    var gap = s_utf8.GetBytes(m_format(now, new LogLine(LogLevel.Error, $"{m_lost.ToString(CultureInfo.InvariantCulture)} lines could not be written and are lost")) + "\n");
                    AppendRotating(gap);
                }
                m_lost = -1;
                AppendRotating(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
                if (m_lost < 0)
                {
                    m_lost = 0;
                    failure = $"log file {FilePath} cannot be written ({e.Message}); log lines are dropped until it can";
                }
                m_lost++;
            }
        }
        if (failure is not null) Report(failure);
    }

    private void AppendRotating(byte[] bytes)
    {
        if (m_stream!.Length > 0 && m_stream.Length + bytes.Length > MaxBytes) Rotate();
        if (m_stream is null) throw new IOException("the log file cannot be opened after rotation");
        m_stream.Write(bytes);
    }

    private void Report(string failure)
    {
        lock (m_lock) m_reporting = true;
        try
        {
            Failed?.Invoke(failure);
        }
        finally
        {
            lock (m_lock) m_reporting = false;
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            m_disposed = true;
            Close();
        }
    }

    private void Open()
    {
        try
        {
            m_stream = m_open(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_stream = null;
        }
    }

    private static FileStream OpenFile(string path)
    {
        // A link in place of the log would send lines (and the owner-only mode) to a file elsewhere: drop the
        // link itself, never what it points at.
        if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
        // No buffer: each line goes to the system as it is written, so closing never has bytes left to flush.
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read | FileShare.Delete, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolder.FileMode;
        var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, DataFolder.FileMode);
        return stream;
    }

    private void Rotate()
    {
        Close();
        try
        {
            File.Move(FilePath, RotatedPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the big file rather than lose lines.
        }
        Open();
    }

    private void Close()
    {
        var stream = m_stream;
        m_stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Closing a file on a full disk may fail too; the handle is released all the same.
        }
    }
}
