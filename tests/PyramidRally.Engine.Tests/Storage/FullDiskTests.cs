using System.Text;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine.Tests.Storage;

/// <summary>
/// A disk that fills during a run: the log and the store stop writing with one error line each, the last good
/// store stays on disk, nothing is thrown into the game, and writing resumes when there is room again.
/// </summary>
public class FullDiskTests
{
    private static readonly DateTime s_now = new(2026, 12, 23, 8, 40, 1);

    [Fact]
    public void TheLogSinkSurvivesAFullDiskWithOneLineAndSaysHowManyLinesWereLost()
    {
        using var dir = new TempFolder();
        var disk = new FakeDisk();
        using var sink = new FileLogSink(dir.Path, "game.log", FileLogSink.DefaultMaxBytes, () => s_now, disk.Open);
        var log = new Log();
        log.AddSink(sink);
        // As the game wires it: the sink's own failure is told through the log (here back into the same sink).
        sink.Failed += log.Error;

        log.Info("before");
        disk.Full = true;
        log.Info("lost 1");
        log.Info("lost 2");
        log.Error("lost 3");
        Assert.True(sink.Failing);
        disk.Full = false;
        log.Info("after");

        Assert.Equal(
            "2026-12-23 08:40:01 INFO before\n" +
            "2026-12-23 08:40:01 ERROR 3 lines could not be written and are lost\n" +
            "2026-12-23 08:40:01 INFO after\n",
            disk.Text(sink.FilePath));
        var failures = log.Lines.Where(l => l.Text.StartsWith("log file ", StringComparison.Ordinal)).ToList();
        var failure = Assert.Single(failures);
        Assert.Equal(LogLevel.Error, failure.Level);
        Assert.Equal($"log file {sink.FilePath} cannot be written (No space left on device); log lines are dropped until it can", failure.Text);
        Assert.False(sink.Failing);

        // A second spell of failures is told again.
        disk.Full = true;
        log.Info("lost 4");
        Assert.Equal(2, log.Lines.Count(l => l.Text.StartsWith("log file ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheStoreKeepsTheLastGoodFileLogsOnceAndWritesWhenThereIsRoomAgain()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var disk = new FakeDisk();
        var store = new FileKeyValueStore(dir.Path, log, () => s_now, writeNew: disk.WriteNew);
        store.SetInt("diamonds", 100);
        store.SetInt("characterLevel", 2);
        byte[] lastGood = File.ReadAllBytes(store.FilePath);

        disk.Full = true;
        store.SetInt("diamonds", 300);
        store.WriteTogether(() =>
        {
            store.SetInt("diamonds", 0);
            store.SetInt("characterLevel", 4);
        });
        store.SetString("curLevel", "level2");
        Assert.False(store.TryWritePending());

        Assert.Equal(lastGood, File.ReadAllBytes(store.FilePath));
        Assert.Equal(SaveProblem.DiskFull, store.Problem);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal((0, 4, "level2"), (store.GetInt("diamonds"), store.GetInt("characterLevel"), store.GetString("curLevel")));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal($"store file {store.FilePath} could not be written (No space left on device); keeping changes in memory and trying again", line.Text);
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));

        // Room again: the retry writes everything kept in memory, without waiting for another change.
        disk.Full = false;
        Assert.True(store.TryWritePending());
        Assert.Equal(SaveProblem.None, store.Problem);
        Assert.False(store.HasUnsavedChanges);
        var reopened = new FileKeyValueStore(dir.Path, new Log());
        Assert.Equal((0, 4, "level2"), (reopened.GetInt("diamonds"), reopened.GetInt("characterLevel"), reopened.GetString("curLevel")));
        Assert.Equal(LogLevel.Info, log.Lines[^1].Level);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void DiskFullIsToldFromOtherFailures()
    {
        Assert.True(DiskErrors.IsDiskFull(FakeDisk.NoSpace()));
        Assert.True(DiskErrors.IsDiskFull(new InvalidOperationException("wrapped", FakeDisk.NoSpace())));
        Assert.False(DiskErrors.IsDiskFull(new IOException("Permission denied") { HResult = 13 }));
        Assert.False(DiskErrors.IsDiskFull(new UnauthorizedAccessException("denied")));
    }
}

/// <summary>
/// A disk whose room a test switches off and on. On a full disk, writing fails as the system's write does
/// (ENOSPC), and so does closing a file that still holds bytes it could not write, as a buffered stream does.
/// </summary>
internal sealed class FakeDisk
{
    private readonly Dictionary<string, MemoryStream> m_files = new(StringComparer.Ordinal);

    public bool Full { get; set; }

    public static IOException NoSpace() => new("No space left on device") { HResult = 28 };

    public Stream Open(string path)
    {
        if (!m_files.TryGetValue(path, out var content)) m_files[path] = content = new MemoryStream();
        return new FileOnDisk(this, content);
    }

    public string Text(string path) => Encoding.UTF8.GetString(m_files[path].ToArray());

    /// <summary>The store's way of making its temporary file, on this disk's room (the bytes go to the real file).</summary>
    public void WriteNew(string path, byte[] bytes)
    {
        if (Full) throw NoSpace();
        File.WriteAllBytes(path, bytes);
    }

    private sealed class FileOnDisk(FakeDisk disk, MemoryStream content) : Stream
    {
        private bool m_unwritten;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => content.Length;
        public override long Position { get => content.Length; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (disk.Full)
            {
                m_unwritten = true;
                throw NoSpace();
            }
            content.Seek(0, SeekOrigin.End);
            content.Write(buffer, offset, count);
        }

        public override void Flush()
        {
            if (m_unwritten && disk.Full) throw NoSpace();
        }

        protected override void Dispose(bool disposing)
        {
            // Closing flushes what is left, and on a full disk that fails again.
            if (disposing && m_unwritten && disk.Full) throw NoSpace();
            base.Dispose(disposing);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
