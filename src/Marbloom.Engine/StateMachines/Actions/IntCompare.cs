namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Compares two integers and sends the event for equal, less or greater.</summary>
public sealed class IntCompare : EveryFrameAction
{
    public Param<int> integer1 = new(0);
    public Param<int> integer2 = new(0);
    public EventParam equal = EventParam.None;
    public EventParam lessThan = EventParam.None;
    public EventParam greaterThan = EventParam.None;

    protected override void Apply()
    {
        var order = integer1.Value.CompareTo(integer2.Value);
        SendEvent(order == 0 ? equal : order < 0 ? lessThan : greaterThan);
    }
}
