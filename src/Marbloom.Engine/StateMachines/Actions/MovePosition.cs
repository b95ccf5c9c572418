using System.Numerics;
using Marbloom.Engine.Tweens;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Moves an object in world space to a position over a time in seconds, then finishes and sends its event. Leaving the
/// state first stops the move where it is.
/// </summary>
public sealed class MovePosition : StateAction
{
    public OwnerOrObjectParam target = OwnerOrObjectParam.Owner();
    public Param<Vector3> position = new(Vector3.Zero);
    public Param<float> time = new(1f);
    public Ease ease = Ease.InOutQuad;
    public EventParam finishEvent = EventParam.None;

    private Tween _move;

    public override void Reset()
    {
        position = new Param<Vector3>(Vector3.Zero);
        time = new Param<float>(1f);
        ease = Ease.InOutQuad;
        finishEvent = EventParam.None;
    }

    public override void OnEnter()
    {
        var obj = target.Resolve(Machine);
        if (obj is null)
        {
            Machine.LogError($"{nameof(MovePosition)}: no object to move");
            Finish();
            return;
        }

        if (time.Value <= 0f)
        {
            obj.Transform.Position = position.Value;
            Done();
            return;
        }

        _move = Runtime.Tweens.MovePosition(obj.Transform, position.Value, time.Value).SetEase(ease);
    }

    public override void OnUpdate()
    {
        if (!_move.IsActive)
            Done();
    }

    public override void OnExit() => _move.Kill();

    private void Done()
    {
        Finish();
        SendEvent(finishEvent);
    }
}
