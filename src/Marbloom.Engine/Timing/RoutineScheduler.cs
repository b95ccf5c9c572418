using Marbloom.Engine.Core;

namespace Marbloom.Engine.Timing;

/// <summary>
/// Steps the waiting routines once per frame. Routines started during the pass wait for the next frame; ended ones are
/// dropped after it, so the pass never sees the list change under it.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameClock _clock;
    private readonly List<Routine> _routines = [];

    internal RoutineScheduler(GameClock clock) => _clock = clock;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        if (routine.Step(_clock))
            _routines.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
                _routines[i].Stop();
        }
    }

    internal void Advance()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && routine.IsReady(_clock))
                routine.Step(_clock);
        }

        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
