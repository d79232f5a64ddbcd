using System.Globalization;
using System.Text;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine;

/// <summary>
/// Appends log lines to a file in the data folder (its name given by the program), one line each
/// ("2026-12-23 08:40:01 INFO text"), flushed as it is written. Past <see cref="MaxBytes"/> the file gets ".1" added
/// to its name (replacing the older one) and a fresh file starts. Failures to write are swallowed: the log must never stop the game.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The log file's owner: it writes, rotates and stamps the lines with the local time.")]
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5 * 1024 * 1024;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object m_lock = new();
    private readonly Func<DateTime> m_now;
    private FileStream? m_stream;
    private bool m_disposed;

    public FileLogSink(string folder, string fileName, long maxBytes = DefaultMaxBytes) : this(folder, fileName, maxBytes, () => DateTime.Now) { }

    internal FileLogSink(string folder, string fileName, long maxBytes, Func<DateTime> now)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        FilePath = Path.Combine(Path.GetFullPath(folder), fileName);
        MaxBytes = maxBytes;
        m_now = now;
        DataFolder.EnsureExists(Path.GetDirectoryName(FilePath)!);
        lock (m_lock) Open();
    }

    public string FilePath { get; }

    /// <summary>Size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>The older file kept by rotation.</summary>
    public string RotatedPath => FilePath + ".1";

    public void Write(LogLine line)
    {
        string level = line.Level == LogLevel.Error ? "ERROR" : "INFO";
        // Continuation lines are indented so every line of the file still starts with a timestamp or a space.
        string text = line.Text.ReplaceLineEndings("\n    ");
        string entry = $"{m_now().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} {level} {text}\n";
        byte[] bytes = s_utf8.GetBytes(entry);

        lock (m_lock)
        {
            if (m_disposed) return;
            try
            {
                if (m_stream is null) Open();
                if (m_stream is null) return;
                if (m_stream.Length > 0 && m_stream.Length + bytes.Length > MaxBytes) Rotate();
                if (m_stream is null) return;
                m_stream.Write(bytes);
                m_stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
            }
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
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read | FileShare.Delete };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolder.FileMode;
            m_stream = new FileStream(FilePath, options);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(m_stream.SafeFileHandle, DataFolder.FileMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_stream = null;
        }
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
        m_stream?.Dispose();
        m_stream = null;
    }
}
