using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Tweens;

/// <summary>
/// The first step of a frame for a block of consecutive tweens: their progress and their values, worked out several
/// at a time before any setter runs. Each is not a number for a tween that has played all its loops; Y and Z are worked
/// out only where a vector tween is among the tweens taken together.
/// </summary>
internal sealed class TweenBlock
{
    /// <summary>Small enough that a block's fields are still in the nearest cache when its values are set.</summary>
    public const int SIZE = 256;

    private const int LANES = 8;

    public float[] Progress { get; } = new float[SIZE];

    public float[] Xs { get; } = new float[SIZE];

    public float[] Ys { get; } = new float[SIZE];

    public float[] Zs { get; } = new float[SIZE];

    /// <summary>Works out the block of <paramref name="length"/> (at most <see cref="SIZE"/>) tweens from <paramref name="first"/>, all within the order.</summary>
    public void Fill(TweenMotions motions, int first, int length, double now)
    {
        if ((uint)length > SIZE || (uint)(first + length) > (uint)motions.Count)
            throw new ArgumentOutOfRangeException(nameof(length), length, "The block is outside the running order.");

        var done = Vector256.IsHardwareAccelerated ? FillLanes(motions, first, length, now) : 0;
        for (; done < length; done++)
        {
            var index = first + done;
            var p = TweenProgress.Of(motions, index, now);
            Progress[done] = p;
            Xs[done] = TweenProgress.Lerp(motions.StartXs[index], motions.EndXs[index], p);
            if (!motions.IsFloat(index))
            {
                Ys[done] = TweenProgress.Lerp(motions.StartYs[index], motions.EndYs[index], p);
                Zs[done] = TweenProgress.Lerp(motions.StartZs[index], motions.EndZs[index], p);
            }
        }
    }

    /// <summary>
    /// <see cref="TweenProgress.Of"/> and the values eight tweens at a time (their time arithmetic in one vector of eight
    /// doubles where the processor has them, else in two of four), for as many whole runs of eight as the block holds;
    /// returns how many tweens that was. The block was checked to lie within the order, which no setter can change
    /// while this runs, so the arrays are read without further checks.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int FillLanes(TweenMotions motions, int first, int length, double now)
    {
        ref var startTimes = ref MemoryMarshal.GetArrayDataReference(motions.StartTimes);
        ref var inverseDurations = ref MemoryMarshal.GetArrayDataReference(motions.InverseDurations);
        ref var loops = ref MemoryMarshal.GetArrayDataReference(motions.Loops);
        ref var eases = ref MemoryMarshal.GetArrayDataReference(motions.Eases);
        ref var flags = ref Unsafe.As<TweenFlags, byte>(ref MemoryMarshal.GetArrayDataReference(motions.Flags));
        ref var progress = ref MemoryMarshal.GetArrayDataReference(Progress);
        var clock = new Clock(now, ref startTimes, ref inverseDurations, ref loops);

        var at = 0;
        for (; at + LANES <= length; at += LANES)
        {
            var index = (nuint)(first + at);
            var (t, flip, finished) = Avx512F.IsSupported ? clock.EightLanes(index) : clock.TwiceFourLanes(index);
            t = Vector256.ConditionalSelect(flip, Vector256<float>.One - t, t);

            // A run of one ease is worked out all at once; a mixed run tween by tween.
            var ease = Unsafe.Add(ref eases, index);
            if (Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref eases, index)) == ease * 0x0101010101010101UL)
            {
                t = Easing.Evaluate((Ease)ease, t);
            }
            else
            {
                for (var lane = 0; lane < LANES; lane++)
                    t = t.WithElement(lane, Easing.Evaluate((Ease)Unsafe.Add(ref eases, index + (nuint)lane), t.GetElement(lane)));
            }

            t = Vector256.ConditionalSelect(finished, Vector256.Create(TweenProgress.DONE), t);
            t.StoreUnsafe(ref progress, (nuint)at);
            Lerp(motions.StartXs, motions.EndXs, index, t).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(Xs), (nuint)at);

            const ulong KINDS = (ulong)TweenFlags.KindMask * 0x0101010101010101UL;
            if ((Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, index)) & KINDS) != 0)
            {
                Lerp(motions.StartYs, motions.EndYs, index, t).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(Ys), (nuint)at);
                Lerp(motions.StartZs, motions.EndZs, index, t).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(Zs), (nuint)at);
            }
        }

        return at;
    }

    /// <summary><see cref="TweenProgress.Lerp"/> for eight tweens.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Lerp(float[] starts, float[] ends, nuint first, Vector256<float> t)
    {
        var start = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(starts), first);
        var end = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(ends), first);
        var value = Vector256.ConditionalSelect(Vector256.Equals(t, Vector256<float>.One), end, start + ((end - start) * t));
        return Vector256.ConditionalSelect(Vector256.Equals(t, Vector256<float>.Zero), start, value);
    }

    /// <summary>The clock fields of the order and the moment, for the time and loop arithmetic of eight tweens at a time.</summary>
    private readonly ref struct Clock(double now, ref double startTimes, ref double inverseDurations, ref double loops)
    {
        private readonly ref double _startTimes = ref startTimes;
        private readonly ref double _inverseDurations = ref inverseDurations;
        private readonly ref double _loops = ref loops;

        /// <summary>The linear progress, whether it plays backwards and whether the tween is done, for eight tweens.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public (Vector256<float> T, Vector256<float> Flip, Vector256<float> Done) EightLanes(nuint first)
        {
            var elapsed = Vector512.Create(now) - Vector512.LoadUnsafe(ref _startTimes, first);
            var inverse = Vector512.LoadUnsafe(ref _inverseDurations, first);
            var loops = Vector512.LoadUnsafe(ref _loops, first);

            var loop = Vector512.Floor((elapsed + Vector512.Create(GameClock.TOLERANCE)) * inverse);
            var done = Vector512.GreaterThanOrEqual(loop, Vector512.Abs(loops));
            var t = Vector512.MaxNative((elapsed * inverse) - loop, Vector512<double>.Zero);
            var half = loop * 0.5;
            var odd = ~Vector512.Equals(Vector512.Floor(half), half);
            var flip = odd & Vector512.LessThan(loops, Vector512<double>.Zero);
            return (
                Avx512F.ConvertToVector256Single(t),
                Avx512F.ConvertToVector256Int32(flip.AsInt64()).AsSingle(),
                Avx512F.ConvertToVector256Int32(done.AsInt64()).AsSingle());
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public (Vector256<float> T, Vector256<float> Flip, Vector256<float> Done) TwiceFourLanes(nuint first)
        {
            var (lowT, lowFlip, lowDone) = FourLanes(first);
            var (highT, highFlip, highDone) = FourLanes(first + 4);
            return (
                Vector256.Narrow(lowT, highT),
                Vector256.Narrow(lowFlip, highFlip).AsSingle(),
                Vector256.Narrow(lowDone, highDone).AsSingle());
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private (Vector256<double> T, Vector256<long> Flip, Vector256<long> Done) FourLanes(nuint first)
        {
            var elapsed = Vector256.Create(now) - Vector256.LoadUnsafe(ref _startTimes, first);
            var inverse = Vector256.LoadUnsafe(ref _inverseDurations, first);
            var loops = Vector256.LoadUnsafe(ref _loops, first);

            var loop = Vector256.Floor((elapsed + Vector256.Create(GameClock.TOLERANCE)) * inverse);
            var done = Vector256.GreaterThanOrEqual(loop, Vector256.Abs(loops));

            // Where the difference is not a number the tween is done, and that lane is not used: the native maximum will do.
            var t = Vector256.MaxNative((elapsed * inverse) - loop, Vector256<double>.Zero);
            var half = loop * 0.5;
            var odd = ~Vector256.Equals(Vector256.Floor(half), half);
            var flip = odd & Vector256.LessThan(loops, Vector256<double>.Zero);
            return (t, flip.AsInt64(), done.AsInt64());
        }
    }
}
