namespace Marbloom.Engine.StateMachines;

/// <summary>One argument of a call made by an action: a typed parameter whose type the content names.</summary>
public sealed class ArgumentParam(Param value)
{
    public Param Value { get; } = value ?? throw new ArgumentNullException(nameof(value));

    public object? BoxedValue => Value switch
    {
        Param<float> p => p.Value,
        Param<int> p => p.Value,
        Param<bool> p => p.Value,
        Param<string> p => p.Value,
        Param<System.Numerics.Vector3> p => p.Value,
        Param<Marbloom.Engine.Rendering.Color> p => p.Value,
        Param<Marbloom.Engine.Core.SceneObject?> p => p.Value,
        _ => throw new InvalidOperationException($"Arguments of type {Value.ValueType.Name} are not supported."),
    };
}
