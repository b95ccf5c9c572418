using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Tweens;

namespace Marbloom.Game.Threads;

/// <summary>
/// A pair of threads through two holes. Each time it is enabled both middle points start from their authored places
/// and slide 0.1 units along their own shape's −x in a fifth of a second, and both holes are set upright.
/// </summary>
public sealed class ThreadShadow : Component
{
    private const int MIDDLE = 1;
    private const float SHIFT_DURATION = 0.2f;

    private static readonly Vector3 _shift = new(0.1f, 0f, 0f);

    public SpriteShape ThreadLeft = null!;
    public SpriteShape ThreadRight = null!;
    public Transform HoleLeft = null!;
    public Transform HoleRight = null!;

    private readonly Func<Vector3> _getLeftMiddle;
    private readonly Action<Vector3> _setLeftMiddle;
    private readonly Func<Vector3> _getRightMiddle;
    private readonly Action<Vector3> _setRightMiddle;
    private Vector3 _leftPos0;
    private Vector3 _rightPos0;
    private Vector3 _leftPos1;
    private Vector3 _rightPos1;

    public ThreadShadow()
    {
        // Made once, so an enable creates its tweens without allocating delegates.
        _getLeftMiddle = () => GetLeftPos(MIDDLE);
        _setLeftMiddle = pos => SetLeftPos(MIDDLE, pos);
        _getRightMiddle = () => GetRightPos(MIDDLE);
        _setRightMiddle = pos => SetRightPos(MIDDLE, pos);
    }

    /// <summary>What each enable does: restarts the shift from the authored places and sets the holes upright.</summary>
    public void Replay()
    {
        RunAnimation();
        HoleLeft.Rotation = Quaternion.Identity;
        HoleRight.Rotation = Quaternion.Identity;
    }

    protected override void OnCreate()
    {
        _leftPos0 = GetLeftPos(MIDDLE);
        _rightPos0 = GetRightPos(MIDDLE);
        _leftPos1 = _leftPos0 - _shift;
        _rightPos1 = _rightPos0 - _shift;
    }

    protected override void OnEnable() => Replay();

    private void RunAnimation()
    {
        var tweens = Runtime.Tweens;
        tweens.KillTarget(Transform);
        SetLeftPos(MIDDLE, _leftPos0);
        SetRightPos(MIDDLE, _rightPos0);
        tweens.To(_getLeftMiddle, _setLeftMiddle, _leftPos1, SHIFT_DURATION)
            .SetEase(Ease.Linear)
            .SetTarget(Transform);
        tweens.To(_getRightMiddle, _setRightMiddle, _rightPos1, SHIFT_DURATION)
            .SetEase(Ease.Linear)
            .SetTarget(Transform);
    }

    private Vector3 GetLeftPos(int index) => ThreadLeft.GetPosition(index);

    private void SetLeftPos(int index, Vector3 pos) => ThreadLeft.SetPosition(index, pos);

    private Vector3 GetRightPos(int index) => ThreadRight.GetPosition(index);

    private void SetRightPos(int index, Vector3 pos) => ThreadRight.SetPosition(index, pos);
}
