using System.Numerics;

namespace Marbloom.Engine.Tweens;

/// <summary>
/// The fields a frame reads for one tween, kept together in creation order so that a frame walks one array front to
/// back, one cache line per tween; everything else about the tween is in its <see cref="TweenRecord"/>.
/// </summary>
internal struct TweenMotion
{
    /// <summary>An <c>Action&lt;float&gt;</c>, an <c>Action&lt;Vector3&gt;</c> or a <c>Transform</c>, as <see cref="Kind"/> says.</summary>
    public object Setter;

    public double StartTime;

    /// <summary>One over the duration, worked out once: infinite for a zero duration, zero for an endless one.</summary>
    public double InverseDuration;

    /// <summary>The loops to play; infinite when they never end.</summary>
    public double LoopLimit;

    /// <summary>The ends; a float tween keeps them in X.</summary>
    public Vector3 Start;

    public Vector3 End;

    public Ease Ease;
    public TweenKind Kind;
    public TweenFlags Flags;
}

internal enum TweenKind : byte
{
    Float,
    Vector,
    Position,
}

[Flags]
internal enum TweenFlags : byte
{
    None = 0,
    Yoyo = 1,
    Snap = 2,

    /// <summary>An on-update is set: after the value, look the tween up again and run it.</summary>
    Calls = 4,

    /// <summary>The target is a component or scene object: before the value, check that it still exists.</summary>
    Tracked = 8,

    /// <summary>Completed or killed, and waiting for the next recycling.</summary>
    Ended = 16,
}
