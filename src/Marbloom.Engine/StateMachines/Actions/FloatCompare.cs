namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Compares two floats within a tolerance and sends the event for equal, less or greater.</summary>
public sealed class FloatCompare : EveryFrameAction
{
    public Param<float> float1 = new(0f);
    public Param<float> float2 = new(0f);
    public Param<float> tolerance = new(0f);
    public EventParam equal = EventParam.None;
    public EventParam lessThan = EventParam.None;
    public EventParam greaterThan = EventParam.None;

    protected override void Apply()
    {
        var difference = float1.Value - float2.Value;
        SendEvent(MathF.Abs(difference) <= tolerance.Value ? equal : difference < 0f ? lessThan : greaterThan);
    }
}
