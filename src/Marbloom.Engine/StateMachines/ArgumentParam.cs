namespace Marbloom.Engine.StateMachines;

/// <summary>One argument of a call made by an action: a typed parameter whose type the content names or its literal shows.</summary>
public sealed class ArgumentParam(Param value)
{
    public Param Value { get; } = value ?? throw new ArgumentNullException(nameof(value));

    public object? BoxedValue => Value.BoxedValue;
}
