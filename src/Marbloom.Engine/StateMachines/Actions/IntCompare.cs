namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Compares two integers and sends the event for equal, less or greater.</summary>
public sealed class IntCompare : StateAction
{
    public Param<int> integer1 = new(0);
    public Param<int> integer2 = new(0);
    public EventParam equal = EventParam.None;
    public EventParam lessThan = EventParam.None;
    public EventParam greaterThan = EventParam.None;
    public bool everyFrame;

    public override void OnEnter()
    {
        Compare();
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate() => Compare();

    private void Compare()
    {
        var order = integer1.Value.CompareTo(integer2.Value);
        SendEvent(order == 0 ? equal : order < 0 ? lessThan : greaterThan);
    }
}
