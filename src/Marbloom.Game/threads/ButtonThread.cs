using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Tweens;

namespace Marbloom.Game.Threads;

/// <summary>
/// The thread a button hangs on. Each time it is enabled its middle point glides from the authored shape to the shape's
/// origin with a springy overshoot while the middle handles turn horizontal and shrink to nothing, so the thread ends
/// pulled straight. The shape seen at the first enable stays the rest shape for the component's whole life. The button
/// hangs from the thread's end: <see cref="Load"/> is kept on the middle point wherever it is set, so the two never part.
/// </summary>
public sealed class ButtonThread : Component
{
    private const int MIDDLE = 1;
    private const float MIN_DURATION = 0.3f;
    private const float MAX_DURATION = 0.7f;

    /// <summary>
    /// What hangs from the thread's end (the button and its hook), a child of the thread's object: its local position is
    /// the middle point's, so the button drops and bounces as the thread pulls straight.
    /// </summary>
    public Transform? Load;

    private readonly Func<Vector3> _getMiddle;
    private readonly Action<Vector3> _setMiddle;
    private readonly Func<float> _getTan;
    private readonly Action<float> _setTan;
    private readonly Action _applyHandles;
    private SpriteShape _thread = null!;
    private Vector3 _middlePos;
    private Vector3 _middleLeftHandle;
    private Vector3 _middleRightHandle;
    private bool _configured;
    private float _tan;

    public ButtonThread()
    {
        // Made once, so a run creates its tweens without allocating delegates.
        _getMiddle = () => GetPos(MIDDLE);
        _setMiddle = pos => SetPos(MIDDLE, pos);
        _getTan = () => _tan;
        _setTan = tan => _tan = tan;
        _applyHandles = ApplyHandles;
    }

    /// <summary>Restarts from the rest shape, replacing any run still going; both tweens share one duration.</summary>
    public void RunAnimation()
    {
        SetPos(MIDDLE, _middlePos);
        _thread.SetLeftTangent(MIDDLE, _middleLeftHandle);
        _thread.SetRightTangent(MIDDLE, _middleRightHandle);
        var duration = Runtime.Random.Range(MIN_DURATION, MAX_DURATION);

        var tweens = Runtime.Tweens;
        tweens.Kill(this);
        tweens.To(_getMiddle, _setMiddle, Vector3.Zero, duration)
            .SetEase(Ease.InOutBack)
            .SetTarget(this);
        _tan = _thread.GetRightTangent(MIDDLE).X;
        tweens.To(_getTan, _setTan, 0f, duration)
            .SetEase(Ease.Linear)
            .SetId(this)
            .OnUpdate(_applyHandles);
    }

    protected override void OnEnable()
    {
        _thread = SceneObject.GetRequiredComponent<SpriteShape>();
        if (!_configured)
        {
            _configured = true;
            _middlePos = _thread.GetPosition(MIDDLE);
            _middleLeftHandle = _thread.GetLeftTangent(MIDDLE);
            _middleRightHandle = _thread.GetRightTangent(MIDDLE);
        }

        RunAnimation();
    }

    /// <summary>Mirrored horizontal handles of the current length: whatever their authored directions, only the length remains.</summary>
    private void ApplyHandles()
    {
        _thread.SetRightTangent(MIDDLE, new Vector3(_tan, 0f, 0f));
        _thread.SetLeftTangent(MIDDLE, new Vector3(-_tan, 0f, 0f));
    }

    private Vector3 GetPos(int index) => _thread.GetPosition(index);

    private void SetPos(int index, Vector3 pos)
    {
        _thread.SetPosition(index, pos);
        if (index == MIDDLE && Load is not null)
            Load.LocalPosition = pos;
    }
}
