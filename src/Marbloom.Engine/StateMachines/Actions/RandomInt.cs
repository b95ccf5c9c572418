namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Stores a random integer from <see cref="min"/> up to but not including <see cref="max"/>, drawn from the shared sequence.</summary>
public sealed class RandomInt : StateAction
{
    public Param<int> min = new(0);
    public Param<int> max = new(100);
    public Param<int> storeResult = Param<int>.None();

    public override void OnEnter()
    {
        storeResult.Value = Runtime.Random.Range(min.Value, max.Value);
        Finish();
    }
}
