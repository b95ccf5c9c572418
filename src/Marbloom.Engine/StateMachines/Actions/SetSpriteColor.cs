using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Sets the colour of the sprite renderer on an object; with <see cref="resetOnExit"/> the colour it had goes back when
/// the state is left, so a state can light an object up for as long as it lasts.
/// </summary>
public sealed class SetSpriteColor : StateAction
{
    public OwnerOrObjectParam target = OwnerOrObjectParam.Owner();
    public Param<Color> color = new(Color.White);
    public bool resetOnExit;

    private SpriteRenderer? _changed;
    private Color _before;

    public override void OnEnter()
    {
        Finish();
        _changed = null;
        var obj = target.Resolve(Machine);
        if (PartOrFinish(obj, obj?.GetComponent<SpriteRenderer>(), "sprite renderer") is not { } renderer)
            return;

        _before = renderer.Color;
        _changed = renderer;
        renderer.Color = color.Value;
    }

    public override void OnExit()
    {
        if (resetOnExit && _changed is not null)
            _changed.Color = _before;
        _changed = null;
    }
}
