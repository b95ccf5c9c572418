/*
 * Checks that a GameTimeClock handed to a Runtime stands still while frames run and moves on only
 * when CatchUp is given the game time.
 */
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Tests.Timing;

public sealed class GameTimeClockTests
{
    [Fact]
    public void The_clock_starts_at_its_instant_and_moves_only_with_game_time_in_utc()
    {
        var start = new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
        var clock = new GameTimeClock(start);
        var runtime = new Runtime(new RuntimeOptions { DeviceClock = clock });

        // At 60 frames a second, 600 frames are the ten seconds expected below.
        runtime.Loop.StepFrames(600);
        Assert.Equal(start, runtime.DeviceClock.GetUtcNow());
        clock.CatchUp(runtime.Time);

        Assert.Equal(start.AddSeconds(10), clock.GetUtcNow());
        Assert.Equal(TimeSpan.Zero, clock.GetLocalNow().Offset);
        Assert.Equal(TimeSpan.FromSeconds(10), clock.GetElapsedTime(0));
    }
}
