namespace Marbloom.Engine.Timing;

/// <summary>Game time: the seconds and frames the frame loop has run. Only the frame loop advances it.</summary>
public sealed class GameClock
{
    /// <summary>
    /// Allowance when a wait's end is compared with the time: covers summed frame steps and authored single-precision
    /// durations (0.1f is a little over 0.1), far below one frame.
    /// </summary>
    internal const double TOLERANCE = 1e-5;

    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public float DeltaTime { get; private set; }

    /// <summary>Frames completed so far; the frame being run has this number plus one.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(double seconds)
    {
        TimeAsDouble += seconds;
        DeltaTime = (float)seconds;
        FrameCount++;
    }

    internal bool HasReached(double moment) => TimeAsDouble + TOLERANCE >= moment;
}
