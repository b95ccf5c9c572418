namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Stores the greater of two integers, once or every frame: a best score kept against a new one, say.</summary>
public sealed class IntMax : EveryFrameAction
{
    public Param<int> integer1 = new(0);
    public Param<int> integer2 = new(0);
    public Param<int> storeResult = Param<int>.None();

    protected override void Apply() => storeResult.Value = Math.Max(integer1.Value, integer2.Value);
}
