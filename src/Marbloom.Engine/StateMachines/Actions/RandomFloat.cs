namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Stores a random float in the closed range from <see cref="min"/> to <see cref="max"/>, drawn from the shared sequence.</summary>
public sealed class RandomFloat : StateAction
{
    public Param<float> min = new(0f);
    public Param<float> max = new(1f);
    public Param<float> storeResult = Param<float>.None();

    public override void OnEnter()
    {
        storeResult.Value = Runtime.Random.Range(min.Value, max.Value);
        Finish();
    }
}
