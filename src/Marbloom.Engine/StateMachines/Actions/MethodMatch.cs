using System.Reflection;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Picks the operation whose parameters take the given arguments, for the actions that call code by name.</summary>
internal static class MethodMatch
{
    public static MethodInfo? Find(MethodInfo[] candidates, string name, List<ArgumentParam> arguments)
    {
        foreach (var candidate in candidates)
        {
            if (candidate.Name == name && Accepts(candidate.GetParameters(), arguments))
                return candidate;
        }

        return null;
    }

    public static string Describe(List<ArgumentParam> arguments) =>
        arguments.Count == 0 ? "no arguments" : string.Join(", ", arguments.Select(p => p.Value.ValueType.Name));

    private static bool Accepts(ParameterInfo[] formal, List<ArgumentParam> arguments)
    {
        if (formal.Length != arguments.Count)
            return false;
        for (var i = 0; i < formal.Length; i++)
        {
            var given = arguments[i].Value.ValueType;
            if (!formal[i].ParameterType.IsAssignableFrom(Nullable.GetUnderlyingType(given) ?? given))
                return false;
        }

        return true;
    }
}
