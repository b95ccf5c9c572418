using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Tweens;

/// <summary>
/// The first step of a frame for a block of consecutive tweens: their progress and their values, worked out several
/// at a time before any setter runs. A tween's value is kept whole in one 16-byte slot (a float in X, a vector in X, Y
/// and Z), so that setting it is one load; it is not a number for a tween that has played all its loops. A block lies
/// within one aligned run of <see cref="SIZE"/> tweens of the order, and a tween's slot is its place in the order
/// modulo <see cref="SIZE"/>, so that the frame finds it by the tween's index alone.
/// </summary>
internal sealed class TweenBlock
{
    /// <summary>Small enough that a block's fields are still in the nearest cache when its values are set.</summary>
    public const int SIZE = 256;

    private const int LANES = 8;

    public float[] Progress { get; } = new float[SIZE];

    /// <summary>Each tween's value; the lanes a float or vector does not use hold nothing of meaning.</summary>
    public Vector128<float>[] Values { get; } = new Vector128<float>[SIZE];

    /// <summary>The slot of the tween at <paramref name="index"/> in the order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int SlotOf(int index) => index & (SIZE - 1);

    /// <summary>
    /// Works out the block of <paramref name="length"/> tweens from <paramref name="first"/>, all within the order and
    /// within one aligned run of <see cref="SIZE"/>.
    /// </summary>
    public void Fill(TweenMotions motions, int first, int length, double now)
    {
        if (first < 0 || length < 0 || SlotOf(first) + length > SIZE || (uint)(first + length) > (uint)motions.Count)
            throw new ArgumentOutOfRangeException(nameof(length), length, "The block is outside the running order or its run.");

        var done = Vector256.IsHardwareAccelerated ? FillLanes(motions, first, length, now) : 0;
        for (; done < length; done++)
        {
            var index = first + done;
            var slot = SlotOf(index);
            var p = TweenProgress.Of(motions, index, now);
            Progress[slot] = p;
            var x = TweenProgress.Lerp(motions.StartXs[index], motions.EndXs[index], p);
            Values[slot] = motions.IsFloat(index)
                ? Vector128.CreateScalar(x)
                : Vector128.Create(
                    x,
                    TweenProgress.Lerp(motions.StartYs[index], motions.EndYs[index], p),
                    TweenProgress.Lerp(motions.StartZs[index], motions.EndZs[index], p),
                    0f);
        }
    }

    /// <summary>
    /// <see cref="TweenProgress.Of"/> and the values eight tweens at a time (their time arithmetic in one vector of eight
    /// doubles where the processor has them, else in two of four), for as many whole runs of eight as the block holds;
    /// returns how many tweens that was. The block was checked to lie within the order, which no setter can change
    /// while this runs, and within its run, so the arrays are read and written without further checks.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int FillLanes(TweenMotions motions, int first, int length, double now)
    {
        ref var startTimes = ref MemoryMarshal.GetArrayDataReference(motions.StartTimes);
        ref var inverseDurations = ref MemoryMarshal.GetArrayDataReference(motions.InverseDurations);
        ref var loops = ref MemoryMarshal.GetArrayDataReference(motions.Loops);
        ref var eases = ref MemoryMarshal.GetArrayDataReference(motions.Eases);
        ref var flags = ref Unsafe.As<TweenFlags, byte>(ref MemoryMarshal.GetArrayDataReference(motions.Flags));
        ref var progress = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Progress), SlotOf(first));
        ref var values = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Values), SlotOf(first));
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
        }

        // The values in a second loop: each loop's work for eight tweens is then a chain short enough that the
        // processor has several runs of eight under way at once.
        for (var next = 0; next < at; next += LANES)
        {
            var index = (nuint)(first + next);
            var t = Vector256.LoadUnsafe(ref progress, (nuint)next);
            var x = Lerp(motions.StartXs, motions.EndXs, index, t);

            // Where all eight are floats, their Y and Z are not worked out and their slots' other lanes hold copies of X.
            const ulong KINDS = (ulong)TweenFlags.KindMask * 0x0101010101010101UL;
            var (y, z) = (x, x);
            if ((Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, index)) & KINDS) != 0)
            {
                y = Lerp(motions.StartYs, motions.EndYs, index, t);
                z = Lerp(motions.StartZs, motions.EndZs, index, t);
            }

            StoreSlots(x, y, z, ref Unsafe.Add(ref values, next));
        }

        return at;
    }

    /// <summary>Writes the X, Y and Z of eight tweens to their eight slots.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StoreSlots(Vector256<float> x, Vector256<float> y, Vector256<float> z, ref Vector128<float> slots)
    {
        if (!Avx.IsSupported)
        {
            for (var lane = 0; lane < LANES; lane++)
                Unsafe.Add(ref slots, lane) = Vector128.Create(x.GetElement(lane), y.GetElement(lane), z.GetElement(lane), 0f);
            return;
        }

        // Within each half: x0 y0 x1 y1 and x2 y2 x3 y3 beside z0 z0 z1 z1 and z2 z2 z3 z3, then a slot from each pair.
        var lowXy = Avx.UnpackLow(x, y);
        var highXy = Avx.UnpackHigh(x, y);
        var lowZ = Avx.UnpackLow(z, z);
        var highZ = Avx.UnpackHigh(z, z);
        var s0 = Avx.Shuffle(lowXy, lowZ, 0b00_00_01_00);
        var s1 = Avx.Shuffle(lowXy, lowZ, 0b10_10_11_10);
        var s2 = Avx.Shuffle(highXy, highZ, 0b00_00_01_00);
        var s3 = Avx.Shuffle(highXy, highZ, 0b10_10_11_10);
        ref var first = ref Unsafe.As<Vector128<float>, float>(ref slots);
        Avx.Permute2x128(s0, s1, 0x20).StoreUnsafe(ref first, 0);
        Avx.Permute2x128(s2, s3, 0x20).StoreUnsafe(ref first, 8);
        Avx.Permute2x128(s0, s1, 0x31).StoreUnsafe(ref first, 16);
        Avx.Permute2x128(s2, s3, 0x31).StoreUnsafe(ref first, 24);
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
