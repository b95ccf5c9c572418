using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Tweens;

/// <summary>
/// A tween's eased progress at a moment (0 at the start value, 1 at the end value), worked out from the clock, and the
/// X of its value then (the whole value of a float tween): for one tween, or for a run of tweens several at a time.
/// Both ways do the same operations in the same precision, so a tween's values never depend on which way, or beside
/// which others, they were worked out.
/// </summary>
internal static class TweenProgress
{
    /// <summary>What a tween that has played all its loops gets in place of a progress.</summary>
    public const float DONE = float.NaN;

    private const int LANES = 8;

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

    /// <summary>
    /// The progress and the X of the value of the tweens from <paramref name="first"/> on, one for each element of
    /// <paramref name="progress"/>; both are not a number for a tween that is done.
    /// </summary>
    public static void Fill(TweenMotions motions, int first, Span<float> progress, Span<float> xs, double now)
    {
        var done = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; done + LANES <= progress.Length; done += LANES)
                FillLanes(motions, first + done, progress.Slice(done, LANES), xs.Slice(done, LANES), now);
        }

        for (; done < progress.Length; done++)
        {
            var index = first + done;
            var p = Of(motions, index, now);
            progress[done] = p;
            xs[done] = Lerp(motions.StartXs[index], motions.EndXs[index], p);
        }
    }

    // The ends are returned as they are, so a tween that completes (or a yoyo at a turn) lands on them exactly.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float start, float end, float progress) =>
        progress == 0f ? start : progress == 1f ? end : start + ((end - start) * progress);

    /// <summary>The tail of <see cref="Of"/> for eight tweens from <paramref name="first"/>, in two vectors of four doubles.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FillLanes(TweenMotions motions, int first, Span<float> progress, Span<float> xs, double now)
    {
        var (lowT, lowFlip, lowDone) = Lanes(motions, first, now);
        var (highT, highFlip, highDone) = Lanes(motions, first + 4, now);

        var t = Vector256.Narrow(lowT, highT);
        var flip = Vector256.Narrow(lowFlip, highFlip).AsSingle();
        var finished = Vector256.Narrow(lowDone, highDone).AsSingle();
        t = Vector256.ConditionalSelect(flip, Vector256<float>.One - t, t);

        // A run of one ease is worked out all at once; a mixed run tween by tween.
        var eases = motions.Eases.AsSpan(first, LANES);
        if (MemoryMarshal.Read<ulong>(eases) == eases[0] * 0x0101010101010101UL)
        {
            t = Easing.Evaluate((Ease)eases[0], t);
        }
        else
        {
            for (var lane = 0; lane < LANES; lane++)
                t = t.WithElement(lane, Easing.Evaluate((Ease)eases[lane], t.GetElement(lane)));
        }

        t = Vector256.ConditionalSelect(finished, Vector256.Create(DONE), t);
        t.CopyTo(progress);

        var start = Vector256.Create(motions.StartXs.AsSpan(first, LANES));
        var end = Vector256.Create(motions.EndXs.AsSpan(first, LANES));
        var x = Vector256.ConditionalSelect(Vector256.Equals(t, Vector256<float>.One), end, start + ((end - start) * t));
        Vector256.ConditionalSelect(Vector256.Equals(t, Vector256<float>.Zero), start, x).CopyTo(xs);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<double> T, Vector256<long> Flip, Vector256<long> Done) Lanes(TweenMotions motions, int first, double now)
    {
        var elapsed = Vector256.Create(now) - Vector256.Create(motions.StartTimes.AsSpan(first, 4));
        var inverse = Vector256.Create(motions.InverseDurations.AsSpan(first, 4));
        var loops = Vector256.Create(motions.Loops.AsSpan(first, 4));

        var loop = Vector256.Floor((elapsed + Vector256.Create(GameClock.TOLERANCE)) * inverse);
        var done = Vector256.GreaterThanOrEqual(loop, Vector256.Abs(loops));

        // Where the difference is not a number the tween is done, and that lane is not used: the native maximum will do.
        var t = Vector256.MaxNative((elapsed * inverse) - loop, Vector256<double>.Zero);
        var half = loop * 0.5;
        var odd = ~Vector256.Equals(Vector256.Floor(half), half);
        var flip = odd & Vector256.LessThan(loops, Vector256<double>.Zero);
        return (t, flip.AsInt64(), done.AsInt64());
    }

    /// <summary>Whether a whole number of loops is odd; every double from 2⁵³ on is even.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsOdd(double loop)
    {
        var half = loop * 0.5;
        return Math.Floor(half) != half;
    }
}
