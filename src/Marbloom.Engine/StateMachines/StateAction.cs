using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;

namespace Marbloom.Engine.StateMachines;

/// <summary>
/// A step of a state. The machine calls <see cref="OnEnter"/> when the state is entered, <see cref="OnUpdate"/> every frame
/// until the action finishes, and <see cref="OnExit"/> when the state is left; <see cref="Reset"/> gives the authored
/// defaults before content sets its values. Events the action sends are handled when its entry point returns.
/// </summary>
public abstract class StateAction
{
    public StateMachine Machine { get; internal set; } = null!;

    public State State { get; internal set; } = null!;

    public SceneObject Owner => Machine.SceneObject;

    public Runtime Runtime => Machine.Runtime;

    public Log Log => Machine.Runtime.Log;

    public bool Finished { get; private set; }

    public virtual void Reset()
    {
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnExit()
    {
    }

    protected void Finish() => Finished = true;

    /// <summary>
    /// The part of <paramref name="target"/> the action works on, or null after logging that it is missing (named by
    /// <paramref name="partName"/>) and finishing, so an authoring slip is told once rather than every frame.
    /// </summary>
    protected T? PartOrFinish<T>(SceneObject? target, T? part, string partName)
        where T : class
    {
        if (part is null)
        {
            Machine.LogError($"{GetType().Name}: '{target?.Name ?? "no object"}' has no {partName}");
            Finish();
        }

        return part;
    }

    /// <summary>Sends an event to the own machine; it is handled when the running entry point returns.</summary>
    protected void SendEvent(string eventName) => Machine.QueueEvent(eventName, State);

    protected void SendEvent(EventParam eventParam)
    {
        ArgumentNullException.ThrowIfNull(eventParam);
        if (!eventParam.IsNone)
            SendEvent(eventParam.Name!);
    }

    internal void BeginEntry() => Finished = false;

    /// <summary>A copy for another machine: parameters and lists are copied, object references remapped.</summary>
    internal StateAction CloneWith(Func<object?, object?> remap)
    {
        var copy = (StateAction)MemberwiseClone();
        foreach (var field in ActionFields.Of(GetType()))
            field.SetValue(copy, ActionFields.CopyValue(field.GetValue(this), remap));
        return copy;
    }

    internal void Bind(MachineVariables variables)
    {
        foreach (var field in ActionFields.Of(GetType()))
            ActionFields.Bind(field.GetValue(this), variables);
    }

    public override string ToString() => GetType().Name;
}
