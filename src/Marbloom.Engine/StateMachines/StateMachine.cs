using Marbloom.Engine.Core;
using Marbloom.Engine.Physics;

namespace Marbloom.Engine.StateMachines;

/// <summary>
/// Runs a <see cref="MachineGraph"/> on its scene object: enters the start state before its first frame, calls the
/// unfinished actions of the active state every frame, and follows transitions on events. Events that an action sends are
/// handled when that action's entry point returns, by the state that was active when they were sent: the first with a
/// transition there takes it, the rest are dropped. When every action of a state has finished, "FINISHED" is raised once.
/// </summary>
public sealed class StateMachine : Component
{
    /// <summary>Transitions allowed in one frame before the machine is taken to be looping and stops for that frame.</summary>
    public const int MAX_TRANSITIONS_PER_FRAME = 100;

    // Sized up front so that a machine's first transition, often well into a running scene, does not grow it.
    private readonly List<(string Name, State SentFrom)> _pendingEvents = new(4);
    private readonly List<string> _errors = [];
    private bool _finishedRaised;
    private int _transitionsThisFrame;
    private long _transitionFrame = -1;

    /// <summary>Shown in error messages; by default the object's name.</summary>
    public string MachineName = string.Empty;

    public MachineGraph Graph = new();

    public State? ActiveState { get; private set; }

    public string? ActiveStateName => ActiveState?.Name;

    public MachineVariables Variables => Graph.Variables;

    /// <summary>Configuration faults that actions reported, in order.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The latest ray hit an action stored for the machine's hit queries, copied whole; null until one is stored.</summary>
    public RaycastHit? RayHit { get; set; }

    public string DisplayName => MachineName.Length > 0 ? MachineName : SceneObject.Name;

    /// <summary>Records a configuration fault of an action, and logs it as an error naming the machine and state.</summary>
    public void LogError(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _errors.Add(message);
        Log.Error($"{DisplayName} : {ActiveStateName} : {message}");
    }

    /// <summary>Sends an event from outside the machine; it is handled at once by the active state.</summary>
    public void SendEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (ActiveState is null || !IsActiveAndEnabled)
            return;
        QueueEvent(eventName, ActiveState);
        HandlePendingEvents();
    }

    /// <summary>Binds the graph when the machine starts, so a graph built or replaced in code before then runs as authored.</summary>
    protected override void OnStart()
    {
        foreach (var state in Graph.States.Values)
        {
            foreach (var action in state.Actions)
            {
                action.Machine = this;
                action.Bind(Graph.Variables);
            }
        }

        if (Graph.StartState is not null)
            Enter(Graph.States[Graph.StartState]);
    }

    protected override void OnUpdate()
    {
        var state = ActiveState;
        if (state is null)
            return;
        var actions = state.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action.Finished)
                continue;
            Run(action, static a => a.OnUpdate());
            if (HandlePendingEvents() || ActiveState != state)
                return;
        }

        RaiseFinishedIfDone(state);
    }

    internal void QueueEvent(string eventName, State sentFrom) => _pendingEvents.Add((eventName, sentFrom));

    private void Enter(State state)
    {
        ActiveState = state;
        _finishedRaised = false;
        var actions = state.Actions;
        for (var i = 0; i < actions.Count; i++)
            actions[i].BeginEntry();
        for (var i = 0; i < actions.Count; i++)
        {
            Run(actions[i], static a => a.OnEnter());
            if (HandlePendingEvents() || ActiveState != state)
                return;
        }

        RaiseFinishedIfDone(state);
    }

    private void RaiseFinishedIfDone(State state)
    {
        if (_finishedRaised || ActiveState != state)
            return;
        var actions = state.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            if (!actions[i].Finished)
                return;
        }

        _finishedRaised = true;
        QueueEvent(MachineGraph.FINISHED, state);
        HandlePendingEvents();
    }

    /// <summary>Takes the first pending event that leads somewhere from the state it was sent in; true if it did.</summary>
    private bool HandlePendingEvents()
    {
        if (_pendingEvents.Count == 0)
            return false;
        State? target = null;
        for (var i = 0; i < _pendingEvents.Count && target is null; i++)
        {
            var (name, sentFrom) = _pendingEvents[i];
            if (sentFrom == ActiveState)
                target = Graph.Target(sentFrom, name);
        }

        _pendingEvents.Clear();
        if (target is null)
            return false;
        Transition(target);
        return true;
    }

    private void Transition(State target)
    {
        var frame = Runtime.Time.FrameCount;
        if (_transitionFrame != frame)
        {
            _transitionFrame = frame;
            _transitionsThisFrame = 0;
        }

        if (++_transitionsThisFrame > MAX_TRANSITIONS_PER_FRAME)
        {
            LogError($"more than {MAX_TRANSITIONS_PER_FRAME} transitions in one frame; the transition to {target.Name} was not taken");
            return;
        }

        var leaving = ActiveState;
        if (leaving is not null)
        {
            var actions = leaving.Actions;
            for (var i = 0; i < actions.Count; i++)
                Run(actions[i], static a => a.OnExit());
            _pendingEvents.Clear();
        }

        Enter(target);
    }

    private void Run(StateAction action, Action<StateAction> entryPoint)
    {
        try
        {
            entryPoint(action);
        }
        catch (Exception failure)
        {
            _errors.Add($"{action}: {failure.Message}");
            Log.Exception(failure);
        }
    }
}
