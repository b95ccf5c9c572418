namespace Marbloom.Engine.Timing;

/// <summary>
/// A device clock that starts at a fixed instant and moves on with game time, not wall time, so a run with a fixed
/// frame step reads the same times in the same frames. The frame loop advances it as a frame system; other threads
/// (an embedded server) may read it at any time. Its local zone is UTC, so a run repeats on machines in any zone.
/// </summary>
public sealed class GameTimeClock : TimeProvider, IFrameSystem
{
    private readonly long _startTicks;
    private long _elapsedTicks;

    public GameTimeClock(DateTimeOffset start) => _startTicks = start.UtcTicks;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow() => new(_startTicks + Volatile.Read(ref _elapsedTicks), TimeSpan.Zero);

    public override long GetTimestamp() => Volatile.Read(ref _elapsedTicks);

    public void Advance(GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        // Taken from the summed game time rather than added per frame, so rounding never accumulates.
        Volatile.Write(ref _elapsedTicks, (long)Math.Round(clock.TimeAsDouble * TimeSpan.TicksPerSecond));
    }
}
