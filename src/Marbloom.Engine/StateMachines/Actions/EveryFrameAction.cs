namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>An action that does its work on entry and, with <see cref="everyFrame"/>, again every frame until the state is left.</summary>
public abstract class EveryFrameAction : StateAction
{
    public bool everyFrame;

    public override void OnEnter()
    {
        Apply();
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate() => Apply();

    protected abstract void Apply();
}
