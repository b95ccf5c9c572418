using System.Numerics;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Sets the anchored position of a UI object's rect transform from the x and y of a vector, once or every frame, so a
/// graph can place UI at a point it worked out (a canvas point over a world object, say).
/// </summary>
public sealed class SetAnchoredPosition : EveryFrameAction
{
    public OwnerOrObjectParam target = OwnerOrObjectParam.Owner();
    public Param<Vector3> position = Param<Vector3>.None();

    protected override void Apply()
    {
        var obj = target.Resolve(Machine);
        if (PartOrFinish(obj, obj?.RectTransform, "rect transform") is { } rect && !position.IsNone)
            rect.AnchoredPosition = new Vector2(position.Value.X, position.Value.Y);
    }
}
