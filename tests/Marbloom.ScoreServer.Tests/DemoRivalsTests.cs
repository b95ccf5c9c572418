using Marbloom.Rules;

namespace Marbloom.ScoreServer.Tests;

public sealed class DemoRivalsTests
{
    [Fact]
    public async Task Demo_rivals_play_verified_rounds_of_several_strengths_under_names_that_agree_with_their_flags()
    {
        await using var server = await TestScoreServer.StartAsync(options => options with { SeedDemoPlayers = 10, Seed = 3, VerifiedRounds = true });
        var look = await server.GetPlayerAsync();
        var week = look.Week;

        var rows = look.AllTimeBest.ToDictionary(row => row.Name);
        Assert.Equal(10, server.CountRows("players"));
        Assert.Equal(("kr", "jp", "de"), (rows["민준"].Country, rows["さくら"].Country, rows["Jürgen"].Country));
        Assert.NotEmpty(look.ThisWeekBest);
        Assert.NotEmpty(look.PreviousWeekBest);
        foreach (var id in server.PlayerIds())
        {
            var stored = await server.StoredAsync(id, week);
            Assert.True(stored.Best > 0 && stored.Best == stored.VerifiedBest && stored.Week == stored.VerifiedWeek, $"{stored} is not what its rounds scored");
        }

        // Rivals 0, 2, 5 and 7 pop the longest chain each move; 1, 4, 6 and 9 short random ones.
        string[] names = ["Zoë", "Łukasz", "Søren", "Émilie", "Jürgen", "Αλέξης", "Дмитрий", "さくら", "민준", "李娜"];
        var greedy = new[] { 0, 2, 5, 7 }.Select(i => rows[names[i]].Score).Min();
        var random = new[] { 1, 4, 6, 9 }.Select(i => rows[names[i]].Score).Max();
        Assert.True(greedy > random, $"the greedy rivals' lowest best {greedy} is not above the random ones' highest {random}");
    }

    [Fact]
    public async Task A_newcomers_round_of_longest_chains_lands_mid_table_among_the_default_rivals()
    {
        await using var server = await TestScoreServer.StartAsync(options => options with { SeedDemoPlayers = 40, Seed = 7, VerifiedRounds = true });
        var week = (await server.GetPlayerAsync()).Week;
        var weekly = new List<int>();
        foreach (var id in server.PlayerIds())
        {
            if ((await server.StoredAsync(id, week)).Week is var score and > 0)
                weekly.Add(score);
        }

        // The middle round of longest chains over boards the rivals never played.
        var rules = TestScoreServer.Rules;
        var greedy = Enumerable.Range(1000, 21).Select(seed => RoundVerifier.Verify(rules, seed, RoundBots.PlayLongest(rules, seed)).Score).Order().ElementAt(10);
        var above = weekly.Count(score => score > greedy);
        Assert.InRange((double)above / weekly.Count, 0.25, 0.75);
    }
}
