using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Marbloom.Engine.Tweens;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InBack,
    OutBack,
    InOutBack,
}

/// <summary>How a looping tween begins each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Each loop plays the previous one backwards in time: start→end, end→start, and so on.</summary>
    Yoyo,
}

/// <summary>The standard easing formulas (Penner's), mapping progress 0..1 to eased progress; back curves leave 0..1 between the ends.</summary>
public static class Easing
{
    /// <summary>The overshoot of the back curves.</summary>
    public const float BACK_OVERSHOOT = 1.70158f;

    /// <summary>In-out back scales the overshoot by this so that each half overshoots by about a tenth, like the single curves.</summary>
    public const float IN_OUT_BACK_SCALE = 1.525f;

    // Inlined into the tween engine's frame loop, where a call per tween would cost more than most of the curves.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t)
    {
        const float c1 = BACK_OVERSHOOT;
        const float c2 = BACK_OVERSHOOT * IN_OUT_BACK_SCALE;
        const float c3 = BACK_OVERSHOOT + 1f;
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                if (t < 0.5f)
                    return 2f * t * t;
                var q = (-2f * t) + 2f;
                return 1f - (q * q / 2f);
            case Ease.InBack:
                return (c3 * t * t * t) - (c1 * t * t);
            case Ease.OutBack:
                var o = t - 1f;
                return 1f + (c3 * o * o * o) + (c1 * o * o);
            case Ease.InOutBack:
                if (t < 0.5f)
                {
                    var a = 2f * t;
                    return a * a * (((c2 + 1f) * a) - c2) / 2f;
                }

                var b = (2f * t) - 2f;
                return ((b * b * (((c2 + 1f) * b) + c2)) + 2f) / 2f;
            default:
                return t;
        }
    }

    /// <summary>
    /// The same curve for eight progress values at once, by the same operations in the same order, so that each lane
    /// equals <see cref="Evaluate(Ease, float)"/> of it to the bit; the in-out curves work out both halves and pick.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Evaluate(Ease ease, Vector256<float> t)
    {
        const float c1 = BACK_OVERSHOOT;
        const float c2 = BACK_OVERSHOOT * IN_OUT_BACK_SCALE;
        const float c3 = BACK_OVERSHOOT + 1f;
        var one = Vector256<float>.One;
        var two = Vector256.Create(2f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return one - ((one - t) * (one - t));
            case Ease.InOutQuad:
            {
                var q = (Vector256.Create(-2f) * t) + two;
                return Vector256.ConditionalSelect(FirstHalf(t), two * t * t, one - (q * q / two));
            }

            case Ease.InBack:
                return (Vector256.Create(c3) * t * t * t) - (Vector256.Create(c1) * t * t);
            case Ease.OutBack:
            {
                var o = t - one;
                return one + (Vector256.Create(c3) * o * o * o) + (Vector256.Create(c1) * o * o);
            }

            case Ease.InOutBack:
            {
                var a = two * t;
                var b = (two * t) - two;
                var c = Vector256.Create(c2);
                var d = Vector256.Create(c2 + 1f);
                return Vector256.ConditionalSelect(FirstHalf(t), a * a * ((d * a) - c) / two, ((b * b * ((d * b) + c)) + two) / two);
            }

            default:
                return t;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> FirstHalf(Vector256<float> t) => Vector256.LessThan(t, Vector256.Create(0.5f));
}
