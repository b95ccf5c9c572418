using System.Numerics;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Places an object in the world, once or every frame: at <see cref="vector"/>, with each of <see cref="x"/>,
/// <see cref="y"/> and <see cref="z"/> that is set replacing its part; a part left none keeps the current one.
/// </summary>
public sealed class SetPosition : EveryFrameAction
{
    public OwnerOrObjectParam target = OwnerOrObjectParam.Owner();
    public Param<Vector3> vector = Param<Vector3>.None();
    public Param<float> x = Param<float>.None();
    public Param<float> y = Param<float>.None();
    public Param<float> z = Param<float>.None();

    protected override void Apply()
    {
        var obj = target.Resolve(Machine);
        if (obj is null)
            return;
        var position = vector.IsNone ? obj.Transform.Position : vector.Value;
        obj.Transform.Position = new Vector3(x.IsNone ? position.X : x.Value, y.IsNone ? position.Y : y.Value, z.IsNone ? position.Z : z.Value);
    }
}
