namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Adds to an integer variable, once or every frame.</summary>
public sealed class IntAdd : EveryFrameAction
{
    public Param<int> intVariable = Param<int>.None();
    public Param<int> add = new(1);

    protected override void Apply() => intVariable.Value += add.Value;
}
