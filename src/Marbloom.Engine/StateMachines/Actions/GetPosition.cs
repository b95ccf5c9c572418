using System.Numerics;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Stores an object's world position in a vector variable, once or every frame; without an object nothing is stored.</summary>
public sealed class GetPosition : EveryFrameAction
{
    public OwnerOrObjectParam target = OwnerOrObjectParam.Owner();
    public Param<Vector3> storeResult = Param<Vector3>.None();

    protected override void Apply()
    {
        var obj = target.Resolve(Machine);
        if (obj is not null && !storeResult.IsNone)
            storeResult.Value = obj.Transform.Position;
    }
}
