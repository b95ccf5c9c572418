/*
 * Pairs a name with a typed value that code not knowing the type reads through the untyped base
 * class.
 */
namespace Marbloom.Engine.StateMachines;

/// <summary>A named, typed value of a state machine that action parameters can be bound to.</summary>
public abstract class Variable
{
    protected Variable(string name) => Name = name;

    public string Name { get; }

    public abstract Type ValueType { get; }

    public abstract object? BoxedValue { get; }

    internal abstract Variable CloneWith(Func<object?, object?> remap);
}

public sealed class Variable<T> : Variable
{
    public Variable(string name, T value)
        : base(name) => Value = value;

    public T Value { get; set; }

    public override Type ValueType => typeof(T);

    public override object? BoxedValue => Value;

    /// <summary>
    /// The remapped result must cast back to T: for an int variable, a boxed long throws
    /// InvalidCastException and null throws NullReferenceException.
    /// </summary>
    internal override Variable CloneWith(Func<object?, object?> remap) => new Variable<T>(Name, (T)remap(Value)!);

    public override string ToString() => $"{Name} = {Value}";
}
