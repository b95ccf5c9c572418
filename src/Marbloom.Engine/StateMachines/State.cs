/*
 * Holds what StateMachine runs and MachineGraph.Target consults for one state: the ordered actions
 * and a map from event name to target state name.
 */
namespace Marbloom.Engine.StateMachines;

/// <summary>A state: its actions, run in order, and the events that lead out of it.</summary>
public sealed class State
{
    private readonly List<StateAction> _actions = [];
    private readonly Dictionary<string, string> _transitions = new(StringComparer.Ordinal);

    public State(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    public IReadOnlyList<StateAction> Actions => _actions;

    public IReadOnlyDictionary<string, string> Transitions => _transitions;

    public void AddAction(StateAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // SendEvent queues events under this state, so an action belongs to one state at a time.
        action.State = this;
        _actions.Add(action);
    }

    /// <summary>
    /// Adding the same event again replaces its target.
    /// </summary>
    public void AddTransition(string eventName, string targetState) => _transitions[eventName] = targetState;

    internal State CloneWith(Func<object?, object?> remap)
    {
        var copy = new State(Name);
        // Going through AddAction points each copied action at the new state instead of this one.
        foreach (var action in _actions)
            copy.AddAction(action.CloneWith(remap));
        foreach (var (eventName, target) in _transitions)
            copy.AddTransition(eventName, target);
        return copy;
    }

    public override string ToString() => Name;
}
