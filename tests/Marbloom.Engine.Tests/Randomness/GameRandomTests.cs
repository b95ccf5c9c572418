/*
 * Checks seeded random numbers for repeatability and for their range limits. Each test builds its
 * own generators from fixed seeds, so a failure repeats on the next run.
 */
using Marbloom.Engine.Randomness;

namespace Marbloom.Engine.Tests.Randomness;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }

    /// <summary>The engine's sequence is the rules' generator's: the same numbers from the same seed, as they always were.</summary>
    [Fact]
    public void A_seed_draws_the_numbers_it_always_has()
    {
        // Seed and numbers belong together: a change to the seeding or to the generator's steps
        // breaks this list even if the results stay just as random.
        var random = new GameRandom(2026);

        Assert.Equal([1436751614u, 742089593u, 1736781944u, 1312845263u, 2711517162u, 3597559494u], Enumerable.Range(0, 6).Select(_ => random.NextUInt()));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_exclude_the_maximum_and_reach_every_value_of_a_small_range(int min, int max)
    {
        var random = new GameRandom(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // The casts to long matter for the widest row: in int, MaxValue - MinValue wraps to -1,
        // which would pass this check and then expect -1 distinct values. For -5 to 5 the count is
        // 10.
        if ((long)max - min <= 10)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void An_empty_integer_range_gives_its_minimum_and_float_ranges_are_closed()
    {
        var random = new GameRandom(9);
        // Equal and reversed bounds both return the minimum instead of throwing.
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, 1));
        for (var i = 0; i < 1000; i++)
            Assert.InRange(random.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }
}
