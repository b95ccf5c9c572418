using System.Reflection;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// A call to an instance operation that returns nothing and takes none, one or two arguments, each of its parameter's own
/// kind, bound once to a typed delegate. Reflection's invoke sets itself up over the first calls of each operation and
/// allocates as it does, and boxes its arguments at every call, which a graph calling the operation every frame or in a
/// repeating cycle would pay in its steady frames; the delegate reads each argument's value as it is and allocates
/// nothing from its first call on. The arguments are handed to it at each call rather than kept, so an action copied
/// for another machine calls with its own.
/// </summary>
internal static class PlainInstanceCall
{
    private static readonly MethodInfo[] _binders =
    [
        typeof(PlainInstanceCall).GetMethod(nameof(BindNone), BindingFlags.NonPublic | BindingFlags.Static)!,
        typeof(PlainInstanceCall).GetMethod(nameof(BindOne), BindingFlags.NonPublic | BindingFlags.Static)!,
        typeof(PlainInstanceCall).GetMethod(nameof(BindTwo), BindingFlags.NonPublic | BindingFlags.Static)!,
    ];

    /// <summary>
    /// The call as a delegate taking the receiver and the arguments, or null when the operation returns something, takes
    /// more than two arguments, or an argument needs converting (a whole number to a float, a params array).
    /// </summary>
    public static Action<object, List<ArgumentParam>>? TryBind(MethodInfo method, List<ArgumentParam> arguments)
    {
        var formal = method.GetParameters();
        if (method.IsStatic || method.ReturnType != typeof(void) || formal.Length != arguments.Count || formal.Length >= _binders.Length
            || method.DeclaringType is not { IsValueType: false, ContainsGenericParameters: false } owner
            || (formal.Length > 0 && formal[^1].IsDefined(typeof(ParamArrayAttribute), inherit: false)))
            return null;
        var types = new Type[formal.Length + 1];
        types[0] = owner;
        for (var i = 0; i < formal.Length; i++)
        {
            var type = formal[i].ParameterType;
            if (type.IsByRef || type != arguments[i].Value.ValueType)
                return null;
            types[i + 1] = type;
        }
        return (Action<object, List<ArgumentParam>>)_binders[formal.Length].MakeGenericMethod(types).Invoke(null, [method])!;
    }

    private static Action<object, List<ArgumentParam>> BindNone<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return (receiver, _) => call((T)receiver);
    }

    private static Action<object, List<ArgumentParam>> BindOne<T, TFirst>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T, TFirst>>();
        return (receiver, arguments) => call((T)receiver, ((Param<TFirst>)arguments[0].Value).Value);
    }

    private static Action<object, List<ArgumentParam>> BindTwo<T, TFirst, TSecond>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T, TFirst, TSecond>>();
        return (receiver, arguments) => call((T)receiver, ((Param<TFirst>)arguments[0].Value).Value, ((Param<TSecond>)arguments[1].Value).Value);
    }
}
