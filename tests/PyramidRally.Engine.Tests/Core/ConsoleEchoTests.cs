/*
 * Checks the two halves of quiet logging: the log passes each line on with its level and quiet
 * flag, and the console sink decides from those and its own two settings whether to show it.
 */
namespace PyramidRally.Engine.Tests.Core;

/// <summary>Which log lines the terminal gets: errors, not routine or already-told lines, unless the whole log is asked for.</summary>
public sealed class ConsoleEchoTests
{
    /// <summary>
    /// Verbose wins over everything. Without it, a quiet line is hidden even when it is an error,
    /// and errorsOnly then hides what is not an error.
    /// </summary>
    public static TheoryData<LogLevel, bool, bool, bool, bool> Cases => new()
    {
        // level, quiet, errorsOnly, verbose -> shown
        { LogLevel.Error, false, true, false, true },
        { LogLevel.Error, true, true, false, false },
        { LogLevel.Info, false, true, false, false },
        { LogLevel.Info, false, false, false, true },
        { LogLevel.Info, true, false, false, false },
        { LogLevel.Info, true, true, true, true },
        { LogLevel.Error, true, true, true, true },
        { LogLevel.Info, false, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheTerminalShowsErrorsAndWhatIsNotQuietUnlessVerbose(LogLevel level, bool quiet, bool errorsOnly, bool verbose, bool shown)
    {
        var sink = new ConsoleLogSink(errorsOnly, verbose);
        Assert.Equal(shown, sink.Shows(new LogLine(level, "line", quiet)));
    }

    [Fact]
    public void AQuietLineIsKeptWithItsLevelForTheLogFile()
    {
        var log = new Log();
        var kept = new List<LogLine>();
        log.AddSink(new Collect(kept));
        log.Quiet(LogLevel.Error, "express OnAdShow,type:1");
        log.Error("store could not be written");
        Assert.Equal([new LogLine(LogLevel.Error, "express OnAdShow,type:1", Quiet: true), new LogLine(LogLevel.Error, "store could not be written")], kept);
    }

    /// <summary>
    /// Keeps lines unfiltered, so the list shows what the log itself hands to a sink.
    /// </summary>
    private sealed class Collect(List<LogLine> lines) : ILogSink
    {
        public void Write(LogLine line) => lines.Add(line);
    }
}
