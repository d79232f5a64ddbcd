using System.Runtime.InteropServices;

namespace PyramidRally.Bench;

/// <summary>
/// The processor time the calling thread has used, where the system tells it (Linux): unlike the wall clock it does
/// not count the moments another process had the processor, so it stays steadier on a loaded machine.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID
    private const int ProcessCpuTime = 2; // CLOCK_PROCESS_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTime, out _) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Seconds of processor time of every thread of the process so far (0 where the system does not tell).</summary>
    public static double ProcessSeconds()
    {
        if (!Available || ClockGetTime(ProcessCpuTime, out var t) != 0) return 0;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }

    /// <summary>Seconds of processor time of this thread so far (0 where the system does not tell).</summary>
    public static double Seconds()
    {
        if (!Available || ClockGetTime(ThreadCpuTime, out var t) != 0) return 0;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }
}
