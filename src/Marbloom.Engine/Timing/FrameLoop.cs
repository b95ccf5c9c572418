using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;

namespace Marbloom.Engine.Timing;

/// <summary>
/// The one main loop. Each <see cref="Step(double)"/> runs a frame: advance the game clock, run the start steps that are
/// due, the per-frame steps in the order the components became enabled, the routines, the repeating timers, the frame
/// systems, and last the destructions queued during the frame. A steady frame allocates nothing.
/// </summary>
public sealed class FrameLoop
{
    public const double FIXED_STEP = 1.0 / 60.0;

    private readonly Runtime _runtime;
    private readonly Log _log;
    private readonly List<Component?> _updating = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<IFrameSystem> _systems = [];
    private int _vacantSlots;

    internal FrameLoop(Runtime runtime, Log log, GameClock clock)
    {
        _runtime = runtime;
        _log = log;
        Clock = clock;
        Routines = new RoutineScheduler(clock);
        Timers = new RepeatingTimers(clock);
    }

    public GameClock Clock { get; }

    public RoutineScheduler Routines { get; }

    public RepeatingTimers Timers { get; }

    /// <summary>While paused (after a debugger break in a development build) frames do not advance.</summary>
    public bool IsPaused { get; private set; }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!_systems.Contains(system))
            _systems.Add(system);
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    /// <summary>Runs one frame of <see cref="FIXED_STEP"/> seconds.</summary>
    public void Step() => Step(FIXED_STEP);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FIXED_STEP"/> seconds.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step(FIXED_STEP);
    }

    public void Step(double deltaSeconds)
    {
        if (IsPaused)
            return;
        // The frame's code reaches this runtime through Runtime.Current even when another one was started after it.
        using var current = _runtime.MakeCurrent();
        Clock.Advance(deltaSeconds);
        RunDueStarts();
        RunUpdates();
        Routines.Advance();
        Timers.Advance();
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].Advance(Clock);
            }
            catch (Exception failure)
            {
                _log.Exception(failure);
            }
        }

        RunQueuedDestroys();
    }

    internal void OnComponentLive(Component component)
    {
        var info = component.TypeInfo;
        if (info.HasUpdate && component.UpdateSlot < 0)
        {
            component.UpdateSlot = _updating.Count;
            _updating.Add(component);
        }

        if (!component.HasStarted)
        {
            if (info.HasStart)
                _pendingStart.Add(component);
            else
                component.HasStarted = true;
        }
    }

    internal void OnComponentDead(Component component)
    {
        if (component.UpdateSlot < 0)
            return;
        _updating[component.UpdateSlot] = null;
        component.UpdateSlot = -1;
        _vacantSlots++;
    }

    internal void QueueDestroy(SceneObject obj) => _pendingDestroy.Add(obj);

    private void RunDueStarts()
    {
        // Start steps can enable more components; those start in this same pass, before any per-frame step.
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var component = _startBatch[i];
                if (component.HasStarted || component.IsDestroyed)
                    continue;
                if (component.IsLive)
                    component.RunStart();
            }

            _startBatch.Clear();
        }
    }

    private void RunUpdates()
    {
        // Components enabled during this pass are appended and run from the next frame: the count is taken first.
        var count = _updating.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _updating[i];
            if (component is null || !component.HasStarted)
                continue;
            try
            {
                component.RunUpdate();
            }
            catch (Exception failure)
            {
                _log.Exception(failure);
            }
        }

        if (_vacantSlots > 0)
            CompactUpdating();
    }

    private void CompactUpdating()
    {
        var write = 0;
        for (var read = 0; read < _updating.Count; read++)
        {
            var component = _updating[read];
            if (component is null)
                continue;
            component.UpdateSlot = write;
            _updating[write++] = component;
        }

        _updating.RemoveRange(write, _updating.Count - write);
        _vacantSlots = 0;
    }

    private void RunQueuedDestroys()
    {
        for (var i = 0; i < _pendingDestroy.Count; i++)
            _pendingDestroy[i].DestroyImmediate();
        _pendingDestroy.Clear();
    }
}
