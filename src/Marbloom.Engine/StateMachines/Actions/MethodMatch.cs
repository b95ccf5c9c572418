using System.Globalization;
using System.Reflection;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Picks the operation whose parameters take the given arguments, for the actions that call code by name: an exact match
/// first, then one where whole numbers widen to the number types. Trailing arguments fill a params array.
/// </summary>
internal static class MethodMatch
{
    public static MethodInfo? Find(MethodInfo[] candidates, string name, List<ArgumentParam> arguments)
    {
        foreach (var widen in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var candidate in candidates)
            {
                if (candidate.Name == name && Accepts(candidate.GetParameters(), arguments, widen))
                    return candidate;
            }
        }

        return null;
    }

    public static string Describe(List<ArgumentParam> arguments) =>
        arguments.Count == 0 ? "no arguments" : string.Join(", ", arguments.Select(p => GraphReader.KindName(p.Value.ValueType)));

    /// <summary>Why the result of <paramref name="method"/> cannot go to <paramref name="storeResult"/>, or null when it can.</summary>
    public static string? CheckResult(MethodInfo method, Param? storeResult)
    {
        if (storeResult is null)
            return null;
        var owner = $"{method.DeclaringType?.Name}.{method.Name}";
        if (method.ReturnType == typeof(void))
            return $"storeResult: {owner} returns nothing";
        return storeResult.ValueType.IsAssignableFrom(method.ReturnType) ? null
            : $"storeResult: variable \"{storeResult.VariableName}\" holds {GraphReader.KindName(storeResult.ValueType)}, but {owner} returns {GraphReader.KindName(method.ReturnType)}";
    }

    /// <summary>Calls the operation with the arguments' current values and stores what it returns, when told where.</summary>
    public static void Invoke(MethodInfo method, object? target, List<ArgumentParam> arguments, object?[] buffer, Param? storeResult)
    {
        var formal = method.GetParameters();
        var gathered = IsParams(formal) ? formal.Length - 1 : formal.Length;
        for (var i = 0; i < gathered; i++)
            buffer[i] = Convert(arguments[i].BoxedValue, formal[i].ParameterType);
        if (gathered < formal.Length)
        {
            // A fresh array each call: the operation may keep the one it is given.
            var elementType = formal[^1].ParameterType.GetElementType()!;
            var rest = Array.CreateInstance(elementType, arguments.Count - gathered);
            for (var i = 0; i < rest.Length; i++)
                rest.SetValue(Convert(arguments[gathered + i].BoxedValue, elementType), i);
            buffer[gathered] = rest;
        }

        // The operation's own exception reaches the machine's log, as it does from a call bound to a delegate.
        var result = method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, buffer, null);
        if (storeResult is not null)
            storeResult.BoxedValue = result;
    }

    /// <summary>The argument slots a call to the operation needs: its parameter count.</summary>
    public static object?[] Buffer(MethodInfo method) => new object?[method.GetParameters().Length];

    private static bool Accepts(ParameterInfo[] formal, List<ArgumentParam> arguments, bool widen)
    {
        var fixedCount = IsParams(formal) ? formal.Length - 1 : formal.Length;
        if (arguments.Count < fixedCount || (fixedCount == formal.Length && arguments.Count != fixedCount))
            return false;
        for (var i = 0; i < arguments.Count; i++)
        {
            var wanted = i < fixedCount ? formal[i].ParameterType : formal[^1].ParameterType.GetElementType()!;
            if (!Takes(wanted, arguments[i].Value.ValueType, widen))
                return false;
        }

        return true;
    }

    private static bool Takes(Type wanted, Type given, bool widen) =>
        wanted.IsAssignableFrom(given) || (widen && given == typeof(int) && (wanted == typeof(float) || wanted == typeof(double) || wanted == typeof(long)));

    private static bool IsParams(ParameterInfo[] formal) => formal.Length > 0 && formal[^1].IsDefined(typeof(ParamArrayAttribute), inherit: false);

    private static object? Convert(object? value, Type wanted) =>
        value is int whole && wanted != typeof(int) && wanted.IsPrimitive ? System.Convert.ChangeType(whole, wanted, CultureInfo.InvariantCulture) : value;
}
