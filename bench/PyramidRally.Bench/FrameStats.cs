using System.Diagnostics;

namespace PyramidRally.Bench;

/// <summary>Frame times and allocations of a run of frames, with the collections that happened meanwhile.</summary>
internal sealed class FrameStats
{
    private readonly List<double> m_ms = new();
    private readonly List<long> m_frameBytes = new();
    private long m_bytes;
    private double m_cpuSeconds;
    private readonly int[] m_gcStart = new int[3];
    private readonly int[] m_gcEnd = new int[3];

    public int Frames => m_ms.Count;

    /// <summary>Every recorded frame's time, in the order recorded.</summary>
    public IReadOnlyList<double> Times => m_ms;
    public double MeanMs => m_ms.Count == 0 ? 0 : m_ms.Average();
    public double P95Ms => Percentile(0.95);
    public double MedianMs => Percentile(0.5);
    public double P99Ms => Percentile(0.99);
    public double MaxMs => m_ms.Count == 0 ? 0 : m_ms.Max();

    /// <summary>Index (from 0) of the slowest frame.</summary>
    public int MaxFrame => m_ms.Count == 0 ? -1 : m_ms.IndexOf(m_ms.Max());

    /// <summary>Frames slower than <paramref name="ms"/>.</summary>
    public int FramesOver(double ms) => m_ms.Count(t => t > ms);
    /// <summary>Mean processor time of the measuring thread per frame (0 where the system does not tell it).</summary>
    public double CpuMsPerFrame => m_ms.Count == 0 ? 0 : m_cpuSeconds * 1000 / m_ms.Count;
    public double BytesPerFrame => m_ms.Count == 0 ? 0 : (double)m_bytes / m_ms.Count;
    public long Bytes => m_bytes;

    /// <summary>Bytes allocated by the median frame: what a frame allocates when nothing joins, spawns or collapses.</summary>
    public long MedianBytes
    {
        get
        {
            if (m_frameBytes.Count == 0) return 0;
            var sorted = m_frameBytes.ToArray();
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }
    }
    public int Collections(int gen) => m_gcEnd[gen] - m_gcStart[gen];

    public void Begin()
    {
        for (var g = 0; g < 3; g++) m_gcStart[g] = GC.CollectionCount(g);
    }

    /// <summary>Starts the collection counts from counts taken earlier.</summary>
    public void Begin(int[] counts)
    {
        for (var g = 0; g < 3; g++) m_gcStart[g] = counts[g];
    }

    public static int[] CollectionCounts() => new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };

    public void End()
    {
        for (var g = 0; g < 3; g++) m_gcEnd[g] = GC.CollectionCount(g);
    }

    /// <summary>Runs <paramref name="frame"/> once and records its time and the bytes it allocated on this thread.</summary>
    public void Measure(Action frame)
    {
        var cpu = ThreadClock.Seconds();
        var (ms, bytes) = Time(frame);
        m_cpuSeconds += ThreadClock.Seconds() - cpu;
        Record(ms, bytes);
    }

    /// <summary>Runs <paramref name="frame"/> once: its time in milliseconds and the bytes it allocated on this thread.</summary>
    public static (double ms, long bytes) Time(Action frame)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        frame();
        var t1 = Stopwatch.GetTimestamp();
        return ((t1 - t0) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    public void Record(double ms, long bytes)
    {
        m_bytes += bytes;
        m_frameBytes.Add(bytes);
        m_ms.Add(ms);
    }

    public double Percentile(double p)
    {
        if (m_ms.Count == 0) return 0;
        return Percentile(m_ms, p);
    }

    /// <summary>The value below which a share <paramref name="p"/> of <paramref name="values"/> lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyCollection<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
