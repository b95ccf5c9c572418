namespace Marbloom.Engine.StateMachines;

/// <summary>An event a state action may send to its own machine; none means nothing is sent.</summary>
public sealed class EventParam
{
    public EventParam(string? name) => Name = string.IsNullOrEmpty(name) ? null : name;

    public static EventParam None => new(null);

    public string? Name { get; }

    public bool IsNone => Name is null;

    public override string ToString() => Name ?? "none";
}
