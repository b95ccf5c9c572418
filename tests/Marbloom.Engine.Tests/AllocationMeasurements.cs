namespace Marbloom.Engine.Tests;

/// <summary>
/// Test classes that assert a steady step allocates nothing. They count the bytes allocated on the test's thread, and that
/// count came out a few kilobytes high (less than one allocation buffer) when a garbage collection, set off by tests
/// running at the same time, fell inside the measured steps; so they run one at a time, after the tests that run side
/// by side.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string NAME = "Allocation measurements";
}
