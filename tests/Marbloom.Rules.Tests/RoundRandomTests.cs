/*
 * Pins the random sequence a round is dealt from, and checks that RoundRandom.Resume can pick it
 * up from a seed and a count of draws.
 */
namespace Marbloom.Rules.Tests;

public sealed class RoundRandomTests
{
    /// <summary>Guards the sequence itself: a changed generator would deal every saved and replayed round differently.</summary>
    [Fact]
    public void The_generator_draws_the_numbers_it_always_has()
    {
        var generator = new Xoshiro128(2026);
        var random = new RoundRandom(-7);

        Assert.Equal([1436751614u, 742089593u, 1736781944u, 1312845263u, 2711517162u, 3597559494u], Enumerable.Range(0, 6).Select(_ => generator.NextUInt()));
        Assert.Equal([4, 1, 1, 1, 4, 2, 3, 3, 2, 0, 1, 0], Enumerable.Range(0, 12).Select(_ => random.Next(5)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(57)]
    public void A_sequence_resumed_after_its_draws_goes_on_as_the_unbroken_one(long draws)
    {
        var unbroken = new RoundRandom(31);
        for (var i = 0; i < draws; i++)
            unbroken.Next(6);

        // Resume is given the seed and the count, not the generator's state, and the next 20
        // numbers must match; with 0 draws it must equal a fresh start.
        var resumed = RoundRandom.Resume(31, draws);

        Assert.Equal(draws, resumed.Draws);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => unbroken.Next(6)), Enumerable.Range(0, 20).Select(_ => resumed.Next(6)));
    }
}
