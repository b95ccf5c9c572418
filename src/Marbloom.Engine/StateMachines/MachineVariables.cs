/*
 * Keeps a machine's variables under their own names, compared exactly, case included. GraphReader
 * fills it through Add and checks names with TryGet; when the machine starts, Param<T>.Bind calls
 * Get to fetch the typed variable it will read and write.
 */
namespace Marbloom.Engine.StateMachines;

/// <summary>The variables of one state machine, by name.</summary>
public sealed class MachineVariables
{
    private readonly Dictionary<string, Variable> _byName = new(StringComparer.Ordinal);

    public IEnumerable<Variable> All => _byName.Values;

    public void Add(Variable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (!_byName.TryAdd(variable.Name, variable))
            throw new ArgumentException($"A variable named '{variable.Name}' exists already.", nameof(variable));
    }

    public bool TryGet(string name, out Variable variable) => _byName.TryGetValue(name, out variable!);

    /// <summary>The variable of that name and type; misuse (no such variable, another type) throws naming it.</summary>
    public Variable<T> Get<T>(string name)
    {
        if (!_byName.TryGetValue(name, out var variable))
            throw new KeyNotFoundException($"No variable named '{name}'.");
        return variable as Variable<T>
            ?? throw new InvalidCastException($"Variable '{name}' holds {variable.ValueType.Name}, not {typeof(T).Name}.");
    }

    /// <summary>
    /// Each variable is cloned into a new set, so a copied machine changes its own values;
    /// parameters reach the copies by name when they are bound.
    /// </summary>
    internal MachineVariables CloneWith(Func<object?, object?> remap)
    {
        var copy = new MachineVariables();
        foreach (var variable in _byName.Values)
            copy.Add(variable.CloneWith(remap));
        return copy;
    }
}
