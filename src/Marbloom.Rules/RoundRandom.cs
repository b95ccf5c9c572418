namespace Marbloom.Rules;

/// <summary>
/// A round's own random sequence: its seed and how many numbers it has drawn are all it takes to carry on from the same
/// place after a save, by drawing that many again from the seed.
/// </summary>
public sealed class RoundRandom
{
    private Xoshiro128 _generator;

    public RoundRandom(int seed)
    {
        Seed = seed;
        _generator = new Xoshiro128(seed);
    }

    public int Seed { get; }

    public long Draws { get; private set; }

    /// <summary>An integer from 0 up to but not including <paramref name="count"/>; one draw each call.</summary>
    public int Next(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        Draws++;
        return _generator.Range(0, count);
    }

    /// <summary>The same sequence at the same place, drawing on apart from this one.</summary>
    internal RoundRandom Copy() => new(Seed) { _generator = _generator, Draws = Draws };

    /// <summary>The sequence from the seed, moved on by <paramref name="draws"/> numbers.</summary>
    public static RoundRandom Resume(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        var random = new RoundRandom(seed);
        for (var i = 0L; i < draws; i++)
            random._generator.NextUInt();
        random.Draws = draws;
        return random;
    }
}
