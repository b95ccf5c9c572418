using Marbloom.Engine.Core;

namespace Marbloom.Engine.StateMachines;

/// <summary>
/// The authored graph of one state machine: its variables, declared events, states with their actions and transitions,
/// transitions that lead from any state, and the start state. A copied machine gets a copy of the whole graph.
/// </summary>
public sealed class MachineGraph : IDeepCopyable
{
    public const string FINISHED = "FINISHED";

    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _globalTransitions = new(StringComparer.Ordinal);
    private readonly HashSet<string> _events = new(StringComparer.Ordinal) { FINISHED };

    public MachineVariables Variables { get; private set; } = new();

    public string? StartState { get; set; }

    public IReadOnlyDictionary<string, State> States => _states;

    public IReadOnlyDictionary<string, string> GlobalTransitions => _globalTransitions;

    public IReadOnlySet<string> Events => _events;

    public void DeclareEvent(string name) => _events.Add(name);

    public State AddState(string name)
    {
        var state = new State(name);
        if (!_states.TryAdd(name, state))
            throw new ArgumentException($"A state named '{name}' exists already.", nameof(name));
        StartState ??= name;
        return state;
    }

    public void AddGlobalTransition(string eventName, string targetState) => _globalTransitions[eventName] = targetState;

    /// <summary>Where an event leads from a state: the state's own transition first, then a global one; null when nowhere.</summary>
    public State? Target(State from, string eventName)
    {
        if (from.Transitions.TryGetValue(eventName, out var own) || _globalTransitions.TryGetValue(eventName, out own))
            return _states[own];
        return null;
    }

    object IDeepCopyable.DeepCopy(Func<object?, object?> remap)
    {
        var copy = new MachineGraph { Variables = Variables.CloneWith(remap), StartState = StartState };
        foreach (var state in _states.Values)
            copy._states.Add(state.Name, state.CloneWith(remap));
        foreach (var (eventName, target) in _globalTransitions)
            copy._globalTransitions.Add(eventName, target);
        copy._events.UnionWith(_events);
        return copy;
    }
}
