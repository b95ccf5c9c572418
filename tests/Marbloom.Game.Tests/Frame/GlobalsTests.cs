/*
 * Checks that the static manager references belong to the flow that created the runtime. Managers
 * register themselves when added as components, the latest one wins, and a new runtime clears the
 * references.
 */
using Marbloom.Engine;
using Marbloom.Game.Frame;
using Marbloom.Game.Pooling;

namespace Marbloom.Game.Tests.Frame;

public sealed class GlobalsTests
{
    /// <summary>Guards against one process-wide set of references, through which runtimes side by side took each other's managers.</summary>
    [Fact]
    public async Task Runtimes_side_by_side_each_reach_the_managers_they_created()
    {
        const int FLOWS = 6;
        using var allRegistered = new Barrier(FLOWS);
        var flows = Enumerable.Range(0, FLOWS).Select(_ => Task.Run(() =>
        {
            var runtime = new Runtime();
            var own = runtime.CreateObject("Pools").AddComponent<PoolManager>();
            // No flow reads before the others have registered. Without this wait the flows could
            // run one after another, and a shared reference would go unnoticed. The wait gives up
            // after 30 seconds instead of hanging.
            allRegistered.SignalAndWait(TimeSpan.FromSeconds(30));
            return (own, seen: Globals.PoolManager);
        })).ToArray();

        foreach (var (own, seen) in await Task.WhenAll(flows))
            Assert.Same(own, seen);
    }

    [Fact]
    public void A_manager_created_later_on_the_same_runtime_replaces_the_earlier_one_and_a_new_runtime_starts_empty()
    {
        var runtime = new Runtime();
        runtime.CreateObject("First").AddComponent<PoolManager>();
        var second = runtime.CreateObject("Second").AddComponent<PoolManager>();

        Assert.Same(second, Globals.PoolManager);

        _ = new Runtime();
        Assert.Null(Globals.PoolManager);
        Assert.Null(Globals.SoundManager);
    }
}
