/*
 * Collects named counts and failure messages for one drill and writes progress to an optional
 * writer. Count and Fail change the shared collections under one lock, which the code that reads
 * them takes too, and Summarise prints the totals at the end. A single recorded failure is enough
 * for the report not to pass.
 */
using System.Globalization;

namespace PyramidRally.Drills;

/// <summary>What a drill tried and what failed: counts by name, and the first few failures in full.</summary>
public sealed class DrillReport(string name, TextWriter? output = null)
{
    private const int FailuresShown = 20;

    private readonly SortedDictionary<string, long> m_counts = new(StringComparer.Ordinal);
    private readonly List<string> m_failures = new();
    private readonly object m_lock = new();

    public string Name { get; } = name;
    public TextWriter? Output { get; } = output;
    public IReadOnlyList<string> Failures
    {
        // A copy, so a caller can enumerate it while Fail adds more.
        get { lock (m_lock) return m_failures.ToArray(); }
    }
    public bool Passed => Failures.Count == 0;

    public void Count(string what, long by = 1)
    {
        // Adding 0 still creates the entry, so KillDrill's closing Count("lost writes", 0) gets a
        // line in the summary.
        lock (m_lock) m_counts[what] = m_counts.GetValueOrDefault(what) + by;
    }

    public long this[string what]
    {
        get { lock (m_lock) return m_counts.GetValueOrDefault(what); }
    }

    public void Fail(string what)
    {
        lock (m_lock)
        {
            m_failures.Add(what);
            // From the 21st on, a failure is stored and counted but not printed.
            if (m_failures.Count <= FailuresShown) Output?.WriteLine($"{Name}: FAILED {what}");
        }
    }

    public void Say(string line) => Output?.WriteLine($"{Name}: {line}");

    /// <summary>The closing lines: every count, then the number of failures.</summary>
    public void Summarise()
    {
        lock (m_lock)
        {
            foreach (var (what, n) in m_counts) Output?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Name}: {what} {n:N0}"));
            Output?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Name}: {(m_failures.Count == 0 ? "passed" : "FAILED")}, {m_failures.Count:N0} failures"));
        }
    }
}
