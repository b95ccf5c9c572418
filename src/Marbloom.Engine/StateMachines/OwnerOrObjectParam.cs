/*
 * Lets an action's target be either the machine's own object, looked up at each Resolve, or
 * whatever its object parameter holds at that moment.
 */
using Marbloom.Engine.Core;

namespace Marbloom.Engine.StateMachines;

/// <summary>A scene object given either as the machine's own object or through an object parameter.</summary>
public sealed class OwnerOrObjectParam
{
    public OwnerOrObjectParam(bool useOwner, Param<SceneObject?> obj)
    {
        UseOwner = useOwner;
        Object = obj ?? throw new ArgumentNullException(nameof(obj));
    }

    public static OwnerOrObjectParam Owner() => new(useOwner: true, Param<SceneObject?>.None());

    public bool UseOwner { get; }

    public Param<SceneObject?> Object { get; }

    public SceneObject? Resolve(StateMachine machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        // The owner flag wins over the parameter; a none parameter gives null, as does one whose
        // value is null.
        return UseOwner ? machine.SceneObject : Object.IsNone ? null : Object.Value;
    }

    internal OwnerOrObjectParam CloneWith(Func<object?, object?> remap) => new(UseOwner, (Param<SceneObject?>)Object.CloneWith(remap));
}
