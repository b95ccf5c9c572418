namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Switches an object on or off; with <see cref="resetOnExit"/> the switch goes back when the state is left.</summary>
public sealed class ActivateObject : StateAction
{
    public OwnerOrObjectParam target = OwnerOrObjectParam.Owner();
    public Param<bool> activate = new(true);
    public bool resetOnExit;

    public override void OnEnter()
    {
        target.Resolve(Machine)?.SetActive(activate.Value);
        Finish();
    }

    public override void OnExit()
    {
        if (resetOnExit)
            target.Resolve(Machine)?.SetActive(!activate.Value);
    }
}
