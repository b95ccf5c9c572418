/*
 * Finds the fields of an action type by reflection, and copies or binds the values they hold.
 * Copying and binding are separate switches over the same parameter types, both recursing into
 * lists and arrays, so a new parameter type needs a case in each.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.StateMachines;

/// <summary>The instance fields of an action type, for copying an action to another machine and binding its parameters.</summary>
internal static class ActionFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _cache = new();

    public static FieldInfo[] Of(Type type) => _cache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up one type at a time because reflection on a derived type leaves out its base
        // types' private fields. The walk stops before StateAction, whose own fields are not
        // listed.
        for (var current = t; current is not null && current != typeof(StateAction); current = current.BaseType)
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return [.. fields];
    });

    /// <summary>
    /// Arrays are ILists too, but not generic types, so they pass the list case and reach their
    /// own. Values matching no case, such as strings and numbers, are returned as they are.
    /// </summary>
    public static object? CopyValue(object? value, Func<object?, object?> remap) => value switch
    {
        Param param => param.CloneWith(remap),
        OwnerOrObjectParam owner => owner.CloneWith(remap),
        ArgumentParam argument => new ArgumentParam(argument.Value.CloneWith(remap)),
        SceneObject or Component => remap(value),
        IList list when value.GetType().IsGenericType => CopyList(list, remap),
        Array array => CopyArray(array, remap),
        _ => value,
    };

    public static void Bind(object? value, MachineVariables variables)
    {
        switch (value)
        {
            case Param param:
                param.Bind(variables);
                break;
            case OwnerOrObjectParam owner:
                owner.Object.Bind(variables);
                break;
            case ArgumentParam argument:
                argument.Value.Bind(variables);
                break;
            // Takes arrays as well as lists; null items match no case.
            case IList list:
                foreach (var item in list)
                    Bind(item, variables);
                break;
        }
    }

    private static IList CopyList(IList list, Func<object?, object?> remap)
    {
        // For a List, the count is only capacity: the copy starts empty.
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var item in list)
            copy.Add(CopyValue(item, remap));
        return copy;
    }

    private static Array CopyArray(Array array, Func<object?, object?> remap)
    {
        var copy = (Array)array.Clone();
        for (var i = 0; i < copy.Length; i++)
            copy.SetValue(CopyValue(copy.GetValue(i), remap), i);
        return copy;
    }
}
