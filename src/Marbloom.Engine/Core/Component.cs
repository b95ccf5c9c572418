using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the steps in this order: <see cref="OnCreate"/> once, when the
/// object is first active; <see cref="OnEnable"/> each time the component becomes active and enabled; <see cref="OnStart"/>
/// once, before its first frame; <see cref="OnUpdate"/> every frame while active and enabled; <see cref="OnDisable"/> when it
/// stops being so; <see cref="OnDestroy"/> once, when it or its object is destroyed. An exception thrown by a step is logged
/// and the game goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public Log Log => SceneObject.Runtime.Log;

    /// <summary>The component's own switch; it runs only while this is true and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            SyncLive();
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; private set; }

    internal bool IsLive { get; private set; }

    internal bool HasStarted { get; set; }

    /// <summary>Slot in the frame loop's per-frame list, or -1.</summary>
    internal int UpdateSlot { get; set; } = -1;

    internal ComponentTypeInfo TypeInfo => ComponentTypeInfo.Of(GetType());

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Starts a resumable routine owned by this component; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on a destroyed {GetType().Name} of '{SceneObject.Name}'.");
        return Runtime.Loop.Routines.Start(this, body);
    }

    public void StopRoutine(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        routine.Stop();
    }

    public void StopAllRoutines() => Runtime.Loop.Routines.StopAll(this);

    /// <summary>
    /// Starts the repeating timer <paramref name="name"/>: <paramref name="tick"/> runs after <paramref name="delay"/> seconds of
    /// game time, then every <paramref name="interval"/> seconds. A timer of the same name on this component is replaced.
    /// </summary>
    public void StartRepeating(string name, float delay, float interval, Action tick) =>
        Runtime.Loop.Timers.Start(this, name, delay, interval, tick);

    public void StopRepeating(string name) => Runtime.Loop.Timers.Stop(this, name);

    public bool IsRepeating(string name) => Runtime.Loop.Timers.IsRunning(this, name);

    public void StopAllRepeating() => Runtime.Loop.Timers.StopAll(this);

    internal void RunCreate()
    {
        if (IsCreated || IsDestroyed)
            return;
        IsCreated = true;
        try
        {
            OnCreate();
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }

    /// <summary>Brings the enable state in line with the flags, running the enable or disable step on a change.</summary>
    internal void SyncLive()
    {
        var shouldLive = _enabled && IsCreated && !IsDestroyed && SceneObject.ActiveInHierarchy;
        if (shouldLive == IsLive)
            return;
        IsLive = shouldLive;
        var loop = Runtime.Loop;
        if (shouldLive)
        {
            loop.OnComponentLive(this);
            Guard(static c => c.OnEnable());
        }
        else
        {
            loop.OnComponentDead(this);
            Guard(static c => c.OnDisable());
        }
    }

    /// <summary>The per-frame step, called by the frame loop without the guard of the other steps: the loop catches.</summary>
    internal void RunUpdate() => OnUpdate();

    internal void RunStart()
    {
        HasStarted = true;
        Guard(static c => c.OnStart());
    }

    internal void RunDestroy()
    {
        if (IsDestroyed)
            return;
        var wasCreated = IsCreated;
        IsDestroyed = true;
        SyncLive();
        StopAllRoutines();
        StopAllRepeating();
        if (wasCreated)
            Guard(static c => c.OnDestroy());
    }

    private void Guard(Action<Component> step)
    {
        try
        {
            step(this);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
