namespace Marbloom.Rules;

/// <summary>
/// xoshiro128** seeded through SplitMix32: the one generator behind the round's sequence and the engine's shared one.
/// The engine compiles this same file (it may not reference the rules), so both draw bit for bit the same numbers from
/// the same seed and there is one copy of the algorithm. A mutable value: keep it in a field, never copy it.
/// </summary>
internal struct Xoshiro128
{
    private uint _s0, _s1, _s2, _s3;

    public Xoshiro128(int seed)
    {
        // SplitMix32 spreads a small seed over the whole state; an all-zero state would stick at zero.
        var x = unchecked((uint)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        // Multiply-shift maps 32 random bits onto the span without the bias of a plain modulo for small spans.
        var offset = (NextUInt() * span) >> 32;
        return (int)(minInclusive + (long)offset);
    }

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint value, int bits) => (value << bits) | (value >> (32 - bits));

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }
}
