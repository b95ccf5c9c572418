/*
 * Checks which runtime code reaches through Runtime.Current when several exist. Creating a Runtime
 * makes it current on the flow that created it, and tasks started from that flow see the same one.
 * Stepping another runtime's loop puts that runtime in place for the frame only. Shared instances
 * are kept per runtime.
 */
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Tests;

/// <summary>Which runtime the game's static helpers reach through <see cref="Runtime.Current"/>.</summary>
public sealed class CurrentRuntimeTests
{
    /// <summary>Guards against one process-wide current runtime, which made tests that run side by side read each other's.</summary>
    [Fact]
    public async Task Runtimes_started_side_by_side_each_stay_current_on_their_own_flow()
    {
        const int FLOWS = 8;
        using var allStarted = new Barrier(FLOWS);
        var flows = Enumerable.Range(0, FLOWS).Select(_ => Task.Run(() =>
        {
            var own = new Runtime();
            // Holds the flows until all eight runtimes exist, so a single process-wide value would
            // show seven of them a foreign runtime. The wait gives up after 30 seconds, so a task
            // that never arrives cannot hang it.
            allStarted.SignalAndWait(TimeSpan.FromSeconds(30));
            var seenBeforeFrame = Runtime.Current;
            own.Loop.Step();
            return (own, seenBeforeFrame, seenAfterFrame: Runtime.Current);
        })).ToArray();

        foreach (var (own, seenBeforeFrame, seenAfterFrame) in await Task.WhenAll(flows))
        {
            Assert.Same(own, seenBeforeFrame);
            Assert.Same(own, seenAfterFrame);
        }
    }

    [Fact]
    public void The_frame_of_an_earlier_runtime_sees_that_runtime_and_the_later_one_is_current_again_after_it()
    {
        var earlier = new Runtime();
        var seen = earlier.CreateObject("Watcher").AddComponent<CurrentWatcher>();
        var later = new Runtime();

        // The runtime created last is current at this point, so the watcher can record the earlier
        // one only if the step itself switches to it.
        earlier.Loop.Step();

        Assert.Same(earlier, seen.Current);
        Assert.Same(later, Runtime.Current);
    }

    [Fact]
    public async Task Tasks_started_from_a_flow_see_the_runtime_of_that_flow()
    {
        var own = new Runtime();

        var seen = await Task.Run(() => Runtime.Current);

        Assert.Same(own, seen);
    }

    [Fact]
    public void Each_runtime_has_its_own_shared_instances()
    {
        var first = new Runtime();
        var second = new Runtime();

        first.Shared<List<string>>().Add("first");

        Assert.Same(first.Shared<List<string>>(), first.Shared<List<string>>());
        Assert.Equal(["first"], first.Shared<List<string>>());
        Assert.Empty(second.Shared<List<string>>());
    }

    public sealed class CurrentWatcher : Component
    {
        public Runtime? Current;

        protected override void OnUpdate() => Current = Runtime.Current;
    }
}
