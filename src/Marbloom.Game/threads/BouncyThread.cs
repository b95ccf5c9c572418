using System.Numerics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Tweens;
using Marbloom.Game.Pooling;

namespace Marbloom.Game.Threads;

/// <summary>
/// A pooled thread that, once the spawn action has placed it, falls 10 units while its middle is lifted and then bounces
/// up and down without end, until it is parked again. All its tweens target its transform, so parking kills them all.
/// </summary>
public sealed class BouncyThread : PoolableComponent
{
    private const int MIDDLE = 1;
    private const float PERIOD = 1f;
    private const float MIN_FALL_DURATION = 1f;
    private const float MAX_FALL_DURATION = 2f;

    private static readonly Vector3 _bounceTop = new(0f, 0.2f, 0f);
    private static readonly Vector3 _bounceBottom = new(0f, -0.2f, 0f);
    private static readonly Vector3 _fall = new(0f, 10f, 0f);

    private readonly Func<Vector3> _getMiddle;
    private readonly Action<Vector3> _setMiddle;
    private readonly Action _startBounce;
    private SpriteShape _thread = null!;

    public BouncyThread()
    {
        // Made once, so a spawn creates its tweens without allocating delegates.
        _getMiddle = () => GetPos(MIDDLE);
        _setMiddle = pos => SetPos(MIDDLE, pos);
        _startBounce = StartBounce;
    }

    public override void Unspawned() => Runtime.Tweens.KillTarget(Transform);

    /// <summary>Starts the lift and the fall from where the spawn action left the thread.</summary>
    public override void SpawnedLate()
    {
        var tweens = Runtime.Tweens;
        tweens.To(_getMiddle, _setMiddle, _bounceTop, PERIOD * 0.5f)
            .SetEase(Ease.Linear)
            .SetTarget(Transform)
            .OnComplete(_startBounce);

        var fallDuration = Runtime.Random.Range(MIN_FALL_DURATION, MAX_FALL_DURATION);
        tweens.MovePosition(Transform, Transform.Position - _fall, fallDuration)
            .SetEase(Ease.InQuad)
            .SetSnapping(false)
            .SetTarget(Transform);
    }

    protected override void OnCreate() => _thread = SceneObject.GetRequiredComponent<SpriteShape>();

    private void StartBounce() =>
        Runtime.Tweens.To(_getMiddle, _setMiddle, _bounceBottom, PERIOD)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(Transform);

    private Vector3 GetPos(int index) => _thread.GetPosition(index);

    private void SetPos(int index, Vector3 pos) => _thread.SetPosition(index, pos);
}
