/*
 * Checks a log sink against real files in a temporary folder: line format and flushing, appending
 * on reopen, rotation by size, and Unix file permissions. The tests that compare text pass a clock
 * that returns a fixed time, so the expected lines are exact. Lines reach the sink either through
 * a Log it was added to or by direct Write calls, and the result is read back from disk.
 */
using System.Text;

namespace PyramidRally.Engine.Tests.Storage;

public class FileLogSinkTests
{
    private const string LogName = "some-game.log";
    private static readonly DateTime s_now = new(2026, 12, 23, 8, 40, 1);

    [Fact]
    public void LinesCarryTimestampAndLevelAndAreOnDiskRightAway()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path, LogName, FileLogSink.DefaultMaxBytes, () => s_now);
        var log = new Log();
        log.AddSink(sink);

        log.Info("Report GameOver, gameCount = 3");
        log.Error("存档坏了");
        // Both kinds of line break inside a message come out as a newline plus four spaces, so
        // only the first line of an entry starts with a timestamp.
        log.Info("first\nsecond\r\nthird");

        // Read while the sink is still open: each line is flushed as it is written.
        Assert.Equal(
            "2026-12-23 08:40:01 INFO Report GameOver, gameCount = 3\n" +
            "2026-12-23 08:40:01 ERROR 存档坏了\n" +
            "2026-12-23 08:40:01 INFO first\n    second\n    third\n",
            File.ReadAllText(sink.FilePath, Encoding.UTF8));
        Assert.Equal(Path.Combine(dir.Path, LogName), sink.FilePath);
    }

    [Fact]
    public void ReopeningAppends()
    {
        using var dir = new TempFolder();
        // The first sink is disposed before the second opens the same path, and the second must
        // add to the file rather than truncate it.
        using (var sink = new FileLogSink(dir.Path, LogName, FileLogSink.DefaultMaxBytes, () => s_now)) sink.Write(new LogLine(LogLevel.Info, "one"));
        using (var sink = new FileLogSink(dir.Path, LogName, FileLogSink.DefaultMaxBytes, () => s_now)) sink.Write(new LogLine(LogLevel.Info, "two"));
        Assert.Equal(["2026-12-23 08:40:01 INFO one", "2026-12-23 08:40:01 INFO two"], File.ReadAllLines(Path.Combine(dir.Path, LogName)));
    }

    [Fact]
    public void ABigFileIsRotatedToDotOne()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path, LogName, maxBytes: 100, () => s_now);
        // A fourth line would make 116 bytes, so a rotation comes before l03, l06 and l09. Each
        // one replaces the previous rotated file, which is why l00 to l05 are in neither.
        for (int i = 0; i < 10; i++) sink.Write(new LogLine(LogLevel.Info, $"l{i:00}"));

        string[] current = File.ReadAllLines(sink.FilePath);
        string[] older = File.ReadAllLines(sink.RotatedPath);
        Assert.True(new FileInfo(sink.FilePath).Length <= 100);
        Assert.True(new FileInfo(sink.RotatedPath).Length <= 100);
        // Each line ("2026-12-23 08:40:01 INFO l00\n") is 29 bytes. Three 29-byte lines fit under 100 bytes: l00-l02, l03-l05, l06-l08 (rotated away), l09.
        Assert.Equal(["l06", "l07", "l08"], older.Select(l => l[^3..]));
        Assert.Equal(["l09"], current.Select(l => l[^3..]));
    }

    [Fact]
    public void TheFileIsOwnerOnly()
    {
        if (OperatingSystem.IsWindows()) return; // Unix permissions only
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, LogName);
        File.WriteAllText(path, "");
        // The file starts out readable by others, so opening the sink, without any write, has to
        // tighten its mode.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        using (new FileLogSink(dir.Path, LogName)) { }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        using var fresh = new TempFolder();
        using var sink = new FileLogSink(fresh.Path, LogName);
        sink.Write(new LogLine(LogLevel.Info, "x"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(sink.FilePath));
    }
}
