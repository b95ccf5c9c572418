namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Sends an event to its own machine, at once or after a delay in seconds of game time, then finishes.</summary>
public sealed class SendEventAction : StateAction
{
    public EventParam sendEvent = EventParam.None;
    public Param<float> delay = new(0f);

    private double _sendAt;

    public override void OnEnter()
    {
        _sendAt = Runtime.Time.TimeAsDouble + delay.Value;
        if (delay.Value <= 0f)
            Send();
    }

    public override void OnUpdate()
    {
        if (Runtime.Time.HasReached(_sendAt))
            Send();
    }

    private void Send()
    {
        Finish();
        SendEvent(sendEvent);
    }
}
