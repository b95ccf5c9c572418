using System.Runtime.CompilerServices;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Tweens;

/// <summary>
/// A tween's eased progress at a moment (0 at the start value, 1 at the end value), worked out from the clock. A
/// <see cref="TweenBlock"/> works out the same for several tweens at a time, by the same operations in the same
/// precision, so a tween's values never depend on beside which others they were worked out.
/// </summary>
internal static class TweenProgress
{
    /// <summary>What a tween that has played all its loops gets in place of a progress.</summary>
    public const float DONE = float.NaN;

    /// <summary>The eased progress of one tween at <paramref name="now"/>, or <see cref="DONE"/>; a yoyo loop of odd index plays backwards in time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Of(TweenMotions motions, int index, double now)
    {
        var elapsed = now - motions.StartTimes[index];
        var inverse = motions.InverseDurations[index];
        var loops = motions.Loops[index];

        // Summed frame steps fall a hair short of a boundary (30 steps of 1/60 s are not exactly 0.5 s): allow for it.
        // A zero duration makes this infinite, past every limit.
        var loop = Math.Floor((elapsed + GameClock.TOLERANCE) * inverse);
        if (loop >= Math.Abs(loops))
            return DONE;

        // Below 1, as the loop's floor is taken no earlier than this; below 0 just short of a boundary.
        var t = (float)Math.Max((elapsed * inverse) - loop, 0.0);
        if (double.IsNegative(loops) && IsOdd(loop))
            t = 1f - t;
        return Easing.Evaluate((Ease)motions.Eases[index], t);
    }

    // The ends are returned as they are, so a tween that completes (or a yoyo at a turn) lands on them exactly.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float start, float end, float progress) =>
        progress == 0f ? start : progress == 1f ? end : start + ((end - start) * progress);

    /// <summary>Whether a whole number of loops is odd; every double from 2⁵³ on is even.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsOdd(double loop)
    {
        var half = loop * 0.5;
        return Math.Floor(half) != half;
    }
}
