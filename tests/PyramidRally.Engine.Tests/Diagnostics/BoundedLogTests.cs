/*
 * Writes numbered lines to a Log and compares what it still holds with what it should hold. A log
 * is bounded by a number of lines and by the bytes of their text, and the tests push past each
 * bound in turn. Collect is a sink that stores the text it is handed, which shows that dropping or
 * cutting a line in memory does not touch what sinks receive. The last test reads in batches
 * through ReadSince, passing each returned position to the next call.
 */
namespace PyramidRally.Engine.Tests.Diagnostics;

/// <summary>The log keeps its latest lines in memory, in order, and hands every line to its sinks.</summary>
public class BoundedLogTests
{
    private sealed class Collect : ILogSink
    {
        public readonly List<string> Texts = new();
        public void Write(LogLine line) => Texts.Add(line.Text);
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(5, 6)]
    [InlineData(5, 23)]
    [InlineData(1, 4)]
    public void Keeps_the_latest_lines_in_order_and_passes_every_one_on(int capacity, int written)
    {
        var log = new Log { Capacity = capacity };
        var sink = new Collect();
        log.AddSink(sink);
        for (var i = 0; i < written; i++) log.Info("line " + i);

        var kept = log.Lines.Select(l => l.Text).ToList();
        var expected = Enumerable.Range(Math.Max(0, written - capacity), Math.Min(written, capacity)).Select(i => "line " + i).ToList();
        Assert.Equal(expected, kept);
        Assert.Equal(written, sink.Texts.Count);
        Assert.Equal(written, log.Written);
        Assert.Equal(kept.Count(t => t == "line 0"), log.Count("line 0"));
    }

    [Fact]
    public void A_long_run_holds_a_bounded_number_of_lines()
    {
        var log = new Log();
        for (var i = 0; i < 50_000; i++) log.Info("match " + i);
        Assert.Equal(Log.DefaultCapacity, log.Lines.Count);
        Assert.Equal("match 49999", log.Lines[^1].Text);
    }

    /// <summary>
    /// The units take 2, 3, 4 and 1 bytes in UTF-8, so the cut falls at different places within a
    /// character.
    /// </summary>
    [Theory]
    [InlineData("é")]
    [InlineData("醉")]
    [InlineData("😀")]
    [InlineData("a")]
    public void A_line_longer_than_a_kept_line_may_be_is_kept_cut_at_a_whole_character_and_passed_on_whole(string unit)
    {
        var log = new Log();
        var sink = new Collect();
        log.AddSink(sink);
        var text = "start " + string.Concat(Enumerable.Repeat(unit, 3 * Log.MaxLineBytes));
        log.Error(text);
        log.Info("after");

        Assert.Equal(text, sink.Texts[0]);
        var kept = log.Lines[0].Text;
        Assert.EndsWith("…", kept);
        // Without its last character, the ellipsis, the kept text must be an unchanged beginning
        // of the full one.
        Assert.StartsWith(kept[..^1], text, StringComparison.Ordinal);
        // The ellipsis counts towards the limit with its 3 bytes, and a 4-byte character that does
        // not fit can leave up to 3 unused, hence a little slack below.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(kept), Log.MaxLineBytes - 8, Log.MaxLineBytes);
        Assert.False(kept.Contains('\uFFFD'), "a character was split");
        Assert.Equal(LogLevel.Error, log.Lines[0].Level);
        Assert.Equal("after", log.Lines[1].Text);
    }

    [Theory]
    [InlineData(1_000, 40)]
    [InlineData(1_000, 5_000)]
    [InlineData(10, 1_500)]
    public void Long_lines_make_the_oldest_go_first_and_at_least_the_latest_64_stay(int capacity, int lineBytes)
    {
        var log = new Log { Capacity = capacity };
        var pad = new string('x', lineBytes);
        for (var i = 0; i < 3 * capacity + 200; i++) log.Info($"line {i} {pad}");

        var kept = log.Lines;
        var budget = Math.Max(capacity * Log.BytesPerLine, Log.MinTextBytes);
        Assert.InRange(kept.Sum(l => System.Text.Encoding.UTF8.GetByteCount(l.Text)), 0, budget);
        // For capacity 10 both ends are 10, so all ten lines of over 1,500 bytes must stay.
        Assert.InRange(kept.Count, Math.Min(capacity, 64), capacity);
        // The newest, in order, with none missing between.
        var last = 3 * capacity + 199;
        for (var k = 0; k < kept.Count; k++)
            Assert.StartsWith($"line {last - kept.Count + 1 + k} ", kept[k].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_smaller_capacity_keeps_the_newest_lines()
    {
        var log = new Log { Capacity = 10 };
        for (var i = 0; i < 14; i++) log.Error("e" + i);
        log.Capacity = 3;
        Assert.Equal(new[] { "e11", "e12", "e13" }, log.Lines.Select(l => l.Text));
        log.Info("next");
        Assert.Equal(new[] { "e12", "e13", "next" }, log.Lines.Select(l => l.Text));
        Assert.Equal(LogLevel.Error, log.Lines[0].Level);
    }

    [Fact]
    public void A_reader_meets_each_new_line_once()
    {
        var log = new Log { Capacity = 4 };
        var seen = 0L;
        var met = new List<string>();
        // No batch is larger than the capacity of 4, so nothing is pushed out before it is read;
        // the 0 checks a read with nothing new.
        var batches = new[] { 0, 1, 3, 4, 2 };
        var n = 0;
        foreach (var b in batches)
        {
            for (var i = 0; i < b; i++) log.Info("l" + n++);
            var fresh = new List<LogLine>();
            seen = log.ReadSince(seen, fresh);
            met.AddRange(fresh.Select(l => l.Text));
        }
        Assert.Equal(Enumerable.Range(0, n).Select(i => "l" + i), met);
        // The position counts lines ever written, 10 here, not the 4 still held.
        Assert.Equal(n, seen);
    }
}
