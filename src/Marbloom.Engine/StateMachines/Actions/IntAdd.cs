namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Adds to an integer variable, once or every frame.</summary>
public sealed class IntAdd : StateAction
{
    public Param<int> intVariable = Param<int>.None();
    public Param<int> add = new(1);
    public bool everyFrame;

    public override void OnEnter()
    {
        intVariable.Value += add.Value;
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate() => intVariable.Value += add.Value;
}
