namespace Marbloom.Engine.StateMachines;

/// <summary>
/// A parameter of a state action: a literal value, a value bound to a machine variable, or none (bound to no variable).
/// Writing a bound parameter writes its variable.
/// </summary>
public abstract class Param
{
    /// <summary>The variable this parameter is bound to, by name; null for a literal or none.</summary>
    public string? VariableName { get; protected set; }

    /// <summary>True when the parameter is set to use a variable but none was chosen.</summary>
    public bool IsNone { get; protected set; }

    public abstract Type ValueType { get; }

    /// <summary>The value as an object, for calls made by reflection; reading or writing it boxes.</summary>
    public abstract object? BoxedValue { get; set; }

    internal abstract void Bind(MachineVariables variables);

    internal abstract Param CloneWith(Func<object?, object?> remap);
}

public sealed class Param<T> : Param
{
    private T _literal;
    private Variable<T>? _variable;

    public Param(T literal) => _literal = literal;

    private Param(T literal, string? variableName, bool isNone)
    {
        _literal = literal;
        VariableName = variableName;
        IsNone = isNone;
    }

    /// <summary>A parameter bound to no variable: unset.</summary>
    public static Param<T> None() => new(default!, null, isNone: true);

    public static Param<T> OfVariable(string name) => new(default!, name ?? throw new ArgumentNullException(nameof(name)), isNone: false);

    public override Type ValueType => typeof(T);

    public T Value
    {
        get => _variable is not null ? _variable.Value : _literal;
        set
        {
            if (_variable is not null)
                _variable.Value = value;
            else
                _literal = value;
        }
    }

    public override object? BoxedValue
    {
        get => Value;
        set => Value = (T)value!;
    }

    /// <summary>True for a literal, or a parameter bound to a variable; false when none.</summary>
    public bool IsSet => !IsNone;

    internal override void Bind(MachineVariables variables)
    {
        if (VariableName is not null)
            _variable = variables.Get<T>(VariableName);
    }

    internal override Param CloneWith(Func<object?, object?> remap) => new Param<T>((T)remap(_literal)!, VariableName, IsNone);

    public override string ToString() => IsNone ? "none" : VariableName is not null ? "{" + VariableName + "}" : $"{_literal}";
}
