/*
 * On entry, takes a copy through the global pool manager, which must have been created by then,
 * applies the placements that are set, publishes the copy and finishes within the same call.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Mathematics;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Pooling;

/// <summary>Spawn object from pool: takes a copy out of a pool, places it, and hands it to a variable.</summary>
public sealed class PoolManagerSpawnAction : StateAction
{
    public Param<string> PoolName = new(string.Empty);
    public Param<SceneObject?> Parent = Param<SceneObject?>.None();
    public Param<Vector3> Position = Param<Vector3>.None();
    public Param<Vector3> Rotation = Param<Vector3>.None();
    public Param<Vector3> Scale = Param<Vector3>.None();
    public Param<SceneObject?> SpawnedObject = Param<SceneObject?>.None();

    public override void Reset()
    {
        Position = Param<Vector3>.None();
        Rotation = Param<Vector3>.None();
        Scale = Param<Vector3>.None();
    }

    public override void OnEnter()
    {
        var parentObject = Parent.IsNone ? null : Parent.Value;
        var obj = Globals.PoolManager.Spawn(PoolName.Value, parentObject?.Transform);
        // Spawn has already set parent's origin, unrotated world orientation and scale 1, so a
        // parameter left at none keeps that value.
        if (!Position.IsNone)
            obj.Transform.Position = Position.Value;
        if (!Rotation.IsNone)
            obj.Transform.Rotation = Rotations.FromEuler(Rotation.Value);
        if (!Scale.IsNone)
            obj.Transform.LocalScale = Scale.Value;
        SpawnedObject.Value = obj;
        // Runs after placement because a copy may read its position here: a BouncyThread placed at
        // y 3 falls to y -7.
        obj.GetComponent<Poolable>()?.SpawnedLate();
        Finish();
    }
}
