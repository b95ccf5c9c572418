namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Starts the shared random sequence again from a seed: the same seed draws the same numbers.</summary>
public sealed class SetRandomSeed : StateAction
{
    public Param<int> seed = new(0);

    public override void OnEnter()
    {
        Runtime.Random.Reseed(seed.Value);
        Finish();
    }
}
