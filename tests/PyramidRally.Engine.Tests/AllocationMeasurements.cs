namespace PyramidRally.Engine.Tests;

/// <summary>
/// Test classes that count the bytes their thread allocates run alone: a collection started by another test's
/// thread can show up in the measured thread's count.
/// </summary>
[CollectionDefinition(nameof(AllocationMeasurements), DisableParallelization = true)]
public sealed class AllocationMeasurements { }
