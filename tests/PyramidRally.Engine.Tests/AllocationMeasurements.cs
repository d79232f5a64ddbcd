namespace PyramidRally.Engine.Tests;

/// <summary>
/// Test classes that count the bytes their thread allocates run alone: a collection started by another test's
/// thread can show up in the measured thread's count.
/// </summary>
[CollectionDefinition(nameof(AllocationMeasurements), DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    /// <summary>
    /// The fewest bytes the calling thread allocates over a few runs of <paramref name="run"/>: work that allocates
    /// does so every time, while a stray count from the runtime (a collection started elsewhere) lands in one run.
    /// </summary>
    public static long LeastAllocated(Action run, int tries = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < tries; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
