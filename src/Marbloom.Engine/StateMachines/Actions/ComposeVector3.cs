using System.Numerics;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Builds a vector from three floats into a variable, once or every frame; a none part keeps the stored one.</summary>
public sealed class ComposeVector3 : EveryFrameAction
{
    public Param<float> x = Param<float>.None();
    public Param<float> y = Param<float>.None();
    public Param<float> z = Param<float>.None();
    public Param<Vector3> storeResult = Param<Vector3>.None();

    protected override void Apply()
    {
        var vector = storeResult.Value;
        storeResult.Value = new Vector3(x.IsNone ? vector.X : x.Value, y.IsNone ? vector.Y : y.Value, z.IsNone ? vector.Z : z.Value);
    }
}
