using System.Numerics;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Stores an object's world position in a vector variable, once or every frame; without an object nothing is stored.</summary>
public sealed class GetPosition : EveryFrameAction
{
    public OwnerOrObjectParam gameObject = OwnerOrObjectParam.Owner();
    public Param<Vector3> storeResult = Param<Vector3>.None();

    protected override void Apply()
    {
        var target = gameObject.Resolve(Machine);
        if (target is not null && !storeResult.IsNone)
            storeResult.Value = target.Transform.Position;
    }
}
