namespace Marbloom.Engine.Timing;

/// <summary>
/// A device clock that starts at a fixed instant and moves on with game time, not wall time, so a run with a fixed
/// frame step reads the same times in the same frames. The host moves it on between frames, after the web work of
/// the last frame is done, so a server thread that reads it never sees it change under a request. Its local zone is
/// UTC, so a run repeats on machines in any zone.
/// </summary>
public sealed class GameTimeClock : TimeProvider
{
    private readonly long _startTicks;
    private long _elapsedTicks;

    public GameTimeClock(DateTimeOffset start) => _startTicks = start.UtcTicks;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow() => new(_startTicks + Volatile.Read(ref _elapsedTicks), TimeSpan.Zero);

    public override long GetTimestamp() => Volatile.Read(ref _elapsedTicks);

    /// <summary>Moves the clock to the start instant plus the game time run so far.</summary>
    public void CatchUp(GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        // Taken from the summed game time rather than added per frame, so rounding never accumulates.
        Volatile.Write(ref _elapsedTicks, (long)Math.Round(clock.TimeAsDouble * TimeSpan.TicksPerSecond));
    }
}
