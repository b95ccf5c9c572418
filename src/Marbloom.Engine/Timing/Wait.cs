namespace Marbloom.Engine.Timing;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Frames,
    Task,
    Routine,
}

/// <summary>What a resumable routine waits for before its next step. Routines yield these from an iterator.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds = 0, int frames = 0, Task? task = null, Routine? routine = null)
    {
        Kind = kind;
        Seconds = seconds;
        Frames = frames;
        Task = task;
        Routine = routine;
    }

    internal WaitKind Kind { get; }

    internal double Seconds { get; }

    internal int Frames { get; }

    internal Task? Task { get; }

    internal Routine? Routine { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of game time have passed, and never in the same frame.</summary>
    public static Wait ForSeconds(double seconds) => new(WaitKind.Seconds, seconds: Math.Max(0, seconds));

    /// <summary>Resume after this many frames (at least one).</summary>
    public static Wait ForFrames(int frames) => new(WaitKind.Frames, frames: Math.Max(1, frames));

    /// <summary>Resume on the main thread in the first frame after the task has finished, whatever its outcome.</summary>
    public static Wait For(Task task) => new(WaitKind.Task, task: task ?? throw new ArgumentNullException(nameof(task)));

    /// <summary>Resume in the first frame after the other routine has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, routine: routine ?? throw new ArgumentNullException(nameof(routine)));
}
