using Marbloom.Engine.StateMachines;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Pooling;

/// <summary>Unspawn object to pool: parks the machine's own object, or the one a variable holds.</summary>
public sealed class PoolManagerUnSpawnAction : StateAction
{
    public OwnerOrObjectParam Object = OwnerOrObjectParam.Owner();

    public override void OnEnter()
    {
        Globals.PoolManager.Unspawn(Object.Resolve(Machine)!);
        Finish();
    }
}
