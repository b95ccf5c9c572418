using Marbloom.Rules;

namespace Marbloom.Engine.Randomness;

/// <summary>
/// The one shared random sequence of the game (xoshiro128**), seedable so tests and replays repeat exactly.
/// </summary>
public sealed class GameRandom
{
    private Xoshiro128 _generator;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>The seed the sequence was last started from; <see cref="Reseed"/> with it draws the same numbers again.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _generator = new Xoshiro128(seed);
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => _generator.Range(minInclusive, maxExclusive);

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        var unit = NextUInt() / (double)uint.MaxValue;
        return (float)(min + ((max - min) * unit));
    }

    /// <summary>A float in the closed range [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public uint NextUInt() => _generator.NextUInt();
}
