/*
 * Measures that the open tournament menu allocates nothing on the test's thread while its
 * countdown ticks.
 */
using static Marbloom.Game.Tests.Tournament.TournamentSceneFixture;

namespace Marbloom.Game.Tests.Tournament;

[Collection(AllocationMeasurements.NAME)]
public sealed class CountdownAllocationTests : IDisposable
{
    private readonly TournamentSceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_open_menu_counts_down_a_second_at_a_time_without_allocating()
    {
        _scene.Clock.SetUtcNow(new DateTimeOffset(2026, 12, 26, 21, 56, 56, TimeSpan.Zero));
        _scene.Answer(new { id = "me", name = "Me", week = 363, weekEnd = "2026-12-28-00-00+00:00", thisWeekRank = 1, thisWeekScore = 5 });
        _scene.Menu.SceneObject.SetActive(true);
        // Two seconds run unmeasured first, so that first-time work stays out of the count. The
        // clock then reads 21:56:58, and the five measured seconds carry it over the minute to
        // 21:57:03, which leaves 1d 02h 02m 57s to the week end.
        Seconds(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("1d 02h 02m 57s ", _scene.Text(CONTENT + "/TimeLabels/ResetTime"));
    }

    /// <summary>Whole seconds of frames, the device clock moving on with each.</summary>
    private void Seconds(int count)
    {
        for (var second = 0; second < count; second++)
        {
            _scene.Clock.Advance(TimeSpan.FromSeconds(1));
            _scene.Runtime.Loop.StepFrames(60);
        }
    }
}
