using PyramidRally.Desktop.Startup;

namespace PyramidRally.Desktop.Tests;

/// <summary>The log's line of how a start spent its time, which the start-up benchmark waits for.</summary>
public class StartTimesTests
{
    [Fact]
    public void TheLineCountsFromTheProcessStartAndListsTheStepsInTheOrderTheyBegan()
    {
        var started = DateTime.UtcNow.AddMilliseconds(-80);
        var times = new StartTimes(() => started);
        var t = StartTimes.Now;
        var ms = TimeSpan.FromMilliseconds(1).TotalSeconds * System.Diagnostics.Stopwatch.Frequency;
        long At(int n) => t + (long)(n * ms);
        // Recorded out of order, as threads finish: the window check ran beside the game's building.
        times.Took("game built", At(10), At(120));
        times.Took("window check", At(5), At(200));
        times.Took("window opened", At(200), At(400));
        var line = times.Line(At(500));
        Assert.StartsWith(StartTimes.LinePrefix, line, StringComparison.Ordinal);
        Assert.Matches(@"^start-up: first frame (\d+) ms after the process started \(the runtime until the program began (\d+) ms\): window check \d+-\d+, game built \d+-\d+, window opened \d+-\d+$", line);
        var numbers = System.Text.RegularExpressions.Regex.Matches(line, @"\d+").Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var (first, before) = (numbers[0], numbers[1]);
        Assert.InRange(before, 78, 200);
        Assert.InRange(first - before, 499, 501);
        // window check 5-200, game built 10-120, window opened 200-400, all after the runtime's share (each number
        // rounded on its own, so within one).
        var expected = new[] { 5, 200, 10, 120, 200, 400 };
        for (var i = 0; i < expected.Length; i++) Assert.InRange(numbers[2 + i] - before, expected[i] - 1, expected[i] + 1);
    }

    [Fact]
    public void WithoutTheProcessStartTheLineCountsFromTheProgram()
    {
        var times = new StartTimes(() => null);
        var line = times.Line(StartTimes.Now);
        Assert.Matches(@"^start-up: first frame \d+ ms after the program began$", line);
    }
}
