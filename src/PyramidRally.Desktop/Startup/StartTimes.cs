using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PyramidRally.Desktop.Startup;

/// <summary>
/// How the start of a window run spent its time, for one line in the log once the first frame is on screen: each
/// step with when it began and ended, in milliseconds since the process started. Steps that run side by side (the
/// window check in its copy of the program, the fonts on a worker, the game built meanwhile) overlap in the line.
/// </summary>
internal sealed class StartTimes
{
    public const string LinePrefix = "start-up: first frame ";

    private readonly long m_zero = Stopwatch.GetTimestamp();
    private readonly DateTime m_zeroUtc = DateTime.UtcNow;
    private readonly List<(string what, long from, long to)> m_steps = new();
    private readonly Func<DateTime?> m_processStart;

    /// <param name="processStart">When the process started (UTC), or null when the system does not say.</param>
    public StartTimes(Func<DateTime?> processStart) => m_processStart = processStart;

    /// <summary>For the program itself: the process's start as the system recorded it (on Linux to 10 ms).</summary>
    public static StartTimes ForThisProcess() => new(() =>
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    });

    public static long Now => Stopwatch.GetTimestamp();

    /// <summary>A step that ran from <paramref name="from"/> to <paramref name="to"/> (<see cref="Now"/> readings), on any thread.</summary>
    public void Took(string what, long from, long to)
    {
        lock (m_steps) m_steps.Add((what, from, to));
    }

    /// <summary>A step from <paramref name="from"/> to now.</summary>
    public void Took(string what, long from) => Took(what, from, Now);

    /// <summary>The log's line, the first frame having been shown at <paramref name="firstFrame"/>.</summary>
    public string Line(long firstFrame)
    {
        // The time before this object was made (the runtime starting, the program loading) comes from the system's
        // record of the process's start; without one the line counts from here.
        var before = m_processStart() is { } start ? Math.Max(0, (m_zeroUtc - start).TotalMilliseconds) : 0;
        double Ms(long at) => before + Stopwatch.GetElapsedTime(m_zero, at).TotalMilliseconds;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{LinePrefix}{Ms(firstFrame):0} ms after the {(before > 0 ? "process started" : "program began")}");
        if (before > 0) text.Append(CultureInfo.InvariantCulture, $" (the runtime until the program began {before:0} ms)");
        lock (m_steps)
        {
            var first = true;
            foreach (var (what, from, to) in m_steps.OrderBy(s => s.from))
            {
                text.Append(first ? ": " : ", ");
                first = false;
                text.Append(CultureInfo.InvariantCulture, $"{what} {Ms(from):0}-{Ms(to):0}");
            }
        }
        return text.ToString();
    }
}
