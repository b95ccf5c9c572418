namespace Marbloom.Game.Tests;

/// <summary>
/// Test classes that assert that something allocates nothing, counting the bytes allocated on the test's thread; a
/// garbage collection set off by tests running at the same time could land in the count, so they run one at a time,
/// after the tests that run side by side.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string NAME = "Allocation measurements";
}
