/*
 * Timers live in one list in the order they were started, each with an owner, a name and a due
 * time in game seconds. Stopping only clears a timer's running flag, so ticks may start or stop
 * timers while the list is being walked. The per-frame advance fires what is due, then removes the
 * stopped entries.
 */
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Timing;

/// <summary>
/// Named repeating timers of components. A timer is an interval: it fires at most once per frame, at the first frame that
/// reaches its due time, and its next due time is one interval later, so a slow frame delays it without piling up calls.
/// </summary>
public sealed class RepeatingTimers
{
    private readonly GameClock _clock;
    private readonly List<Timer> _timers = [];

    internal RepeatingTimers(GameClock clock) => _clock = clock;

    /// <summary>
    /// Includes stopped timers until the next advance sweeps them out.
    /// </summary>
    public int Count => _timers.Count;

    internal void Start(Component owner, string name, float delay, float interval, Action tick)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(tick);
        if (interval <= 0f)
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating timer needs an interval above zero.");
        // Comes after the argument checks, so a rejected call leaves the running timer of that
        // name untouched.
        Stop(owner, name);
        _timers.Add(new Timer(owner, name, tick, interval, _clock.TimeAsDouble + Math.Max(0f, delay)));
    }

    internal void Stop(Component owner, string name)
    {
        for (var i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Owner == owner && _timers[i].Name == name)
                _timers[i].Running = false;
        }
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Owner == owner)
                _timers[i].Running = false;
        }
    }

    internal bool IsRunning(Component owner, string name)
    {
        for (var i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Running && _timers[i].Owner == owner && _timers[i].Name == name)
                return true;
        }

        return false;
    }

    internal void Advance()
    {
        // Taken before any tick, so a timer started by a tick first fires in a later frame, even
        // with zero delay.
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var timer = _timers[i];
            if (!timer.Running || !_clock.HasReached(timer.DueAt))
                continue;
            // Adding to the old due time keeps the rhythm: with interval 1 and due time 1.0, a
            // frame at 1.02 sets 2.0. A frame at 3.5 finds 2.0 already reached, so it sets 4.5 and
            // drops the missed calls.
            timer.DueAt += timer.Interval;
            if (_clock.HasReached(timer.DueAt))
                timer.DueAt = _clock.TimeAsDouble + timer.Interval;
            try
            {
                timer.Tick();
            }
            catch (Exception failure)
            {
                // A tick that throws does not stop its timer or hold up the others.
                timer.Owner.Log.Exception(failure);
            }
        }

        _timers.RemoveAll(static t => !t.Running);
    }

    private sealed class Timer(Component owner, string name, Action tick, float interval, double dueAt)
    {
        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public Action Tick { get; } = tick;

        public float Interval { get; } = interval;

        public double DueAt { get; set; } = dueAt;

        public bool Running { get; set; } = true;
    }
}
