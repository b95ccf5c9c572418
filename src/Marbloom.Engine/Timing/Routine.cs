using Marbloom.Engine.Core;

namespace Marbloom.Engine.Timing;

/// <summary>A resumable routine owned by a component: an iterator stepped by the frame loop between its waits.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _body;
    private Wait _wait;
    private long _waitStartFrame;
    private double _resumeAt;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        _body.Dispose();
    }

    internal bool IsReady(GameClock clock)
    {
        // A routine never resumes in the frame in which it began to wait.
        if (clock.FrameCount <= _waitStartFrame)
            return false;
        return _wait.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => clock.HasReached(_resumeAt),
            WaitKind.Frames => clock.FrameCount - _waitStartFrame >= _wait.Frames,
            WaitKind.Task => _wait.Task!.IsCompleted,
            WaitKind.Routine => !_wait.Routine!.IsRunning,
            _ => true,
        };
    }

    /// <summary>Runs the next step; false once the routine has ended. An exception ends it and is logged.</summary>
    internal bool Step(GameClock clock)
    {
        if (!IsRunning)
            return false;
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception failure)
        {
            Stop();
            Owner.Log.Exception(failure);
            return false;
        }

        if (!IsRunning)
            return false;
        if (!more)
        {
            Stop();
            return false;
        }

        _wait = _body.Current;
        _waitStartFrame = clock.FrameCount;
        _resumeAt = clock.TimeAsDouble + _wait.Seconds;
        return true;
    }
}
