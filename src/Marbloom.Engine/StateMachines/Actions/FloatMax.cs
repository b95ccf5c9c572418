namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Stores the greater of two floats, once or every frame.</summary>
public sealed class FloatMax : EveryFrameAction
{
    public Param<float> float1 = new(0f);
    public Param<float> float2 = new(0f);
    public Param<float> storeResult = Param<float>.None();

    protected override void Apply() => storeResult.Value = MathF.Max(float1.Value, float2.Value);
}
