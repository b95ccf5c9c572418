using System.Reflection;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// A call to an instance operation that takes and returns nothing, bound once to a typed delegate. Reflection's invoke
/// sets itself up over the first calls of each operation and allocates as it does, which a graph calling the operation
/// in a repeating cycle would pay in its steady frames; the delegate allocates nothing from its first call on.
/// </summary>
internal static class PlainInstanceCall
{
    private static readonly MethodInfo _bind = typeof(PlainInstanceCall).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The call as a delegate taking the receiver, or null when the operation takes or returns something.</summary>
    public static Action<object>? TryBind(MethodInfo method)
    {
        if (method.IsStatic || method.ReturnType != typeof(void) || method.GetParameters().Length > 0
            || method.DeclaringType is not { IsValueType: false, ContainsGenericParameters: false } owner)
            return null;
        return (Action<object>)_bind.MakeGenericMethod(owner).Invoke(null, [method])!;
    }

    private static Action<object> Bind<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return receiver => call((T)receiver);
    }
}
