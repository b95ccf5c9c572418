/*
 * Fixes an end time on entry and checks the clock against it each update, so later changes to the
 * time parameter do not move it.
 */
namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Waits a time in seconds of game time, then finishes and sends its event.</summary>
public sealed class Wait : StateAction
{
    public Param<float> time = new(1f);
    public EventParam finishEvent = EventParam.None;

    private double _endsAt;

    public override void Reset()
    {
        time = new Param<float>(1f);
        finishEvent = EventParam.None;
    }

    public override void OnEnter()
    {
        _endsAt = Runtime.Time.TimeAsDouble + time.Value;
        // Zero or less ends within entry, without waiting for an update.
        if (time.Value <= 0f)
            Done();
    }

    public override void OnUpdate()
    {
        if (Runtime.Time.HasReached(_endsAt))
            Done();
    }

    private void Done()
    {
        Finish();
        SendEvent(finishEvent);
    }
}
