/*
 * Copies one parameter's value into another when the base class calls Apply; the sealed types only
 * fix the value type.
 */
using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Writes a value into a variable, once or every frame.</summary>
public abstract class SetVariable<T> : EveryFrameAction
{
    public Param<T> variable = Param<T>.None();
    public Param<T> value = Param<T>.None();

    protected override void Apply()
    {
        // With either side none nothing is written, so an unset value leaves the variable as it
        // was.
        if (!variable.IsNone && !value.IsNone)
            variable.Value = value.Value;
    }
}

public sealed class SetFloat : SetVariable<float>;

public sealed class SetInt : SetVariable<int>;

public sealed class SetBool : SetVariable<bool>;

public sealed class SetString : SetVariable<string>;

public sealed class SetVector3 : SetVariable<Vector3>;

public sealed class SetObject : SetVariable<SceneObject?>;
