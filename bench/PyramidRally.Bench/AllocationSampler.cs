/*
 * Subscribes to the runtime's own event source and adds up the sampled bytes per type name.
 * Samples count only between Start and Stop; the totals outlive Stop until Clear, and Top reads
 * the largest under the same lock.
 */
using System.Diagnostics.Tracing;

namespace PyramidRally.Bench;

/// <summary>
/// The runtime's allocation samples (one event about every 100 KB allocated), by type: a cheap picture of what
/// the frames allocate, without an outside profiler.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, long> m_bytes = new(StringComparer.Ordinal);
    private readonly object m_lock = new();
    /// <summary>
    /// Volatile because events can arrive on another thread than the one that calls Start or Stop.
    /// </summary>
    private volatile bool m_on;

    public void Start() => m_on = true;

    public void Stop() => m_on = false;

    public void Clear()
    {
        lock (m_lock) m_bytes.Clear();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime raises allocation ticks only under the GC keyword at Verbose level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The runtime adds a version suffix to the event name, hence the prefix test.
        if (!m_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var names = e.PayloadNames;
        if (names is null) return;
        string? type = null;
        long amount = 0;
        // Fields are found by name, not position; without an amount the type gains 0.
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == "TypeName") type = e.Payload[i] as string;
            else if (names[i] == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i]);
        }
        if (type is null) return;
        lock (m_lock) m_bytes[type] = m_bytes.GetValueOrDefault(type) + amount;
    }

    public IReadOnlyList<(string type, long bytes)> Top(int n)
    {
        lock (m_lock) return m_bytes.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
