namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Stores the seed the shared random sequence was last started from, so a graph can replay it later.</summary>
public sealed class GetRandomSeed : StateAction
{
    public Param<int> storeResult = Param<int>.None();

    public override void OnEnter()
    {
        storeResult.Value = Runtime.Random.Seed;
        Finish();
    }
}
