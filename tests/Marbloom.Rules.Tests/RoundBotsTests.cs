/*
 * Pits the round bots against each other and against known scores. A bot returns its round as a
 * moves text, and the score is taken from RoundVerifier, which replays that text under the same
 * rules and seed, so an illegal or incomplete round fails the test. Fixed seeds keep the scores
 * the same from run to run, which lets the tests compare strengths by plain margins.
 */
using static Marbloom.Rules.Tests.TestRules;

namespace Marbloom.Rules.Tests;

public sealed class RoundBotsTests
{
    /// <summary>The greedy bot's rounds score what the longest chain each move has always scored (see the round tests).</summary>
    [Theory]
    [InlineData(0, 20880)]
    [InlineData(8, 14450)]
    [InlineData(2026, 13070)]
    public void The_longest_chain_bot_plays_a_round_that_verifies_to_its_known_score(int seed, int score) =>
        Assert.Equal(RoundVerdict.Verified(score, Five.Moves), RoundVerifier.Verify(Five, seed, RoundBots.PlayLongest(Five, seed)));

    [Fact]
    public void Every_bot_plays_complete_rounds_and_their_scores_spread_by_strength()
    {
        var seeds = Enumerable.Range(100, 8).ToArray();

        var longest = seeds.Select(seed => Score(Six, seed, RoundBots.PlayLongest(Six, seed))).ToArray();
        var shorts = seeds.Select(seed => Score(Six, seed, RoundBots.PlayShort(Six, seed, botSeed: seed * 3))).ToArray();
        var first = seeds.Select(seed => Score(Six, seed, RoundBots.PlayFirst(Six, seed))).ToArray();

        // The floor is Six.Moves chains of MinChain marbles, and PlayFirst has to land on it
        // exactly for all eight seeds.
        var least = Six.Moves * ChainRules.Score(Six, Six.MinChain, 0);
        Assert.All(first, score => Assert.Equal(least, score));
        Assert.True(shorts.Average() > 1.3 * least, $"short chains average {shorts.Average()}");
        Assert.True(longest.Average() > 2 * shorts.Average(), $"longest {longest.Average()}, short {shorts.Average()}");
        // Stricter than the averages: the worst longest-chain round must beat the best short-chain
        // one.
        Assert.True(longest.Min() > shorts.Max(), $"longest {string.Join(',', longest)}, short {string.Join(',', shorts)}");
    }

    /// <summary>Looking one move ahead for chains through blooms beats the longest chain each move over a run of boards.</summary>
    [Fact]
    public void The_bloom_seeking_bot_plays_complete_rounds_that_verify_and_outscores_the_greedy_one_over_many_boards()
    {
        // The fixture has no bloomChainMultiplier, so it is spliced in after hintSeconds to make
        // chains through blooms worth seeking.
        var rules = FiveRulesWith("\"hintSeconds\": 5", "\"hintSeconds\": 5, \"bloomChainMultiplier\": 2");
        var seeds = Enumerable.Range(1, 12).ToArray();

        var seeking = seeds.Select(seed => Score(rules, seed, RoundBots.PlayBloomSeeking(rules, seed))).ToArray();
        var greedy = seeds.Select(seed => Score(rules, seed, RoundBots.PlayLongest(rules, seed))).ToArray();

        // Totals are compared, so the seeking bot may lose on single boards.
        Assert.True(seeking.Sum() > greedy.Sum(), $"bloom-seeking {string.Join(',', seeking)}, greedy {string.Join(',', greedy)}");
        Assert.NotEqual(greedy, seeking);
    }

    [Fact]
    public void The_short_chain_bot_plays_the_same_round_for_the_same_seeds_and_another_for_another_bot_seed()
    {
        var once = RoundBots.PlayShort(Five, 5, 1);

        Assert.Equal(once, RoundBots.PlayShort(Five, 5, 1));
        Assert.NotEqual(once, RoundBots.PlayShort(Five, 5, 2));
        Assert.Equal(RoundBots.PlayFirst(Five, 5), RoundBots.PlayFirst(Five, 5));
    }

    /// <summary>
    /// The refusal is the assertion message, so a failing bot shows what was wrong with its round.
    /// </summary>
    private static int Score(RoundRules rules, int seed, string moves)
    {
        var verdict = RoundVerifier.Verify(rules, seed, moves);
        Assert.True(verdict.IsVerified, verdict.Refusal);
        Assert.Equal(rules.Moves, verdict.Moves);
        return verdict.Score;
    }
}
