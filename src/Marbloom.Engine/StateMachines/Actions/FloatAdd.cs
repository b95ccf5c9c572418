namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Adds to a float variable once, or every frame; with <see cref="perSecond"/> the amount is per second of game time.</summary>
public sealed class FloatAdd : StateAction
{
    public Param<float> floatVariable = Param<float>.None();
    public Param<float> add = new(1f);
    public bool everyFrame;
    public bool perSecond;

    public override void OnEnter()
    {
        if (!everyFrame)
        {
            floatVariable.Value += add.Value;
            Finish();
        }
    }

    public override void OnUpdate() => floatVariable.Value += perSecond ? add.Value * Runtime.Time.DeltaTime : add.Value;
}
