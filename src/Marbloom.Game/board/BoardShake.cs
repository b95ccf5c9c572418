using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Game.Board;

/// <summary>
/// A short damped shake of <see cref="Target"/> (the camera, so the whole board moves on screen while the header holds
/// still). The offset is a fixed sum of sines of the time since the shake began, so runs repeat, and the target is put
/// back exactly where it rested when the shake ends.
/// </summary>
public sealed class BoardShake : Component
{
    public Transform? Target;

    public float Duration = 0.25f;

    /// <summary>The largest offset in world units, at the start; it dies away with the square of the time left.</summary>
    public float Amplitude = 0.07f;

    /// <summary>Swings per second along x; y swings a little faster, so the path is no straight line.</summary>
    public float Frequency = 24f;

    private Vector3 _rest;
    private float _startedAt;
    private bool _shaking;

    public bool IsShaking => _shaking;

    /// <summary>Starts a shake; one already running starts over from the same rest position.</summary>
    public void Play()
    {
        var target = Target ?? Transform;
        if (!_shaking)
            _rest = target.Position;
        _shaking = true;
        _startedAt = Runtime.Time.Time;
    }

    /// <summary>The offset <paramref name="elapsed"/> seconds into a shake: none at the start and from the end on.</summary>
    public Vector3 OffsetAt(float elapsed)
    {
        if (elapsed <= 0f || elapsed >= Duration)
            return Vector3.Zero;
        var left = 1f - (elapsed / Duration);
        var size = Amplitude * left * left;
        var phase = elapsed * Frequency * MathF.Tau;
        return new Vector3(MathF.Sin(phase) * size, MathF.Sin(phase * 1.37f) * size * 0.6f, 0f);
    }

    protected override void OnUpdate()
    {
        if (!_shaking)
            return;
        var target = Target ?? Transform;
        var elapsed = Runtime.Time.Time - _startedAt;
        if (elapsed >= Duration)
        {
            _shaking = false;
            target.Position = _rest;
            return;
        }
        target.Position = _rest + OffsetAt(elapsed);
    }

    protected override void OnDisable()
    {
        if (!_shaking)
            return;
        _shaking = false;
        (Target ?? Transform).Position = _rest;
    }
}
