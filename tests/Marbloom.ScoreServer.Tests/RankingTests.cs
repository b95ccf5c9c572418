/*
 * Checks ranks, boards and neighbours as a player receives them, on both the SQLite and the Redis
 * store, which must give the same answers. Each test starts a server, fills it through
 * AddPlayerAsync and SetPlayerAsync and reads the resulting PlayerRecord. Rows turns board rows
 * into text such as "Ann 300 #2", so one comparison covers order, name, score and rank.
 */
using Marbloom.ScoreServer.Ranking;

namespace Marbloom.ScoreServer.Tests;

public sealed class RankingTests
{
    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task Boards_rank_by_score_and_a_tie_goes_to_who_reached_it_first(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        var ann = await server.AddPlayerAsync("Ann", weekly: 300, best: 300);
        // The two scores differ, so the boards show 500 and 900 and cannot be mistaken for one
        // another.
        await server.AddPlayerAsync("Bob", weekly: 500, best: 900);
        var cid = await server.AddPlayerAsync("Cid", weekly: 300, best: 300);
        await server.AddPlayerAsync("Dee", weekly: 100, best: 100);
        await server.AddPlayerAsync("Eve", weekly: 300, best: 300);
        // Sending the same score again must not move Ann's reach time behind Cid's.
        await server.SetPlayerAsync(ann, weekly: 300, best: 300, name: "Ann");

        var record = await server.GetPlayerAsync(cid);

        Assert.Equal(["Bob 500 #1", "Ann 300 #2", "Cid 300 #3", "Eve 300 #4", "Dee 100 #5"], Rows(record.ThisWeekBest));
        Assert.Equal(["Bob 900 #1", "Ann 300 #2", "Cid 300 #3", "Eve 300 #4", "Dee 100 #5"], Rows(record.AllTimeBest));
        Assert.Equal(["Ann 300 #2", "Cid 300 #3", "Eve 300 #4"], Rows(record.ThisWeekNeighbors));
        Assert.Equal((300, 3, 300, 3), (record.ThisWeekScore, record.ThisWeekRank, record.AllTimeScore, record.AllTimeRank));
        Assert.Empty(record.PreviousWeekBest);
    }

    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task The_best_score_of_the_week_and_of_all_time_is_kept(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        var id = await server.AddPlayerAsync("Ann", weekly: 400, best: 700);

        // Both scores are below the stored 400 and 700, so the answer must repeat the stored ones.
        var lower = await server.SetPlayerAsync(id, weekly: 250, best: 650);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var higher = await server.SetPlayerAsync(id, weekly: 450, best: 800);

        Assert.Equal((400, 700, 700), (lower.ThisWeekScore, lower.AllTimeScore, lower.Score1));
        Assert.Equal((450, 800, 800), (higher.ThisWeekScore, higher.AllTimeScore, higher.Score1));
        // The call gives no name, and the row now reads Tester instead of Ann: the latest
        // submission decides the name even though the score is a best of several.
        Assert.Equal(["Tester 450 #1"], Rows(higher.ThisWeekBest));
    }

    /// <summary>
    /// Covers the first, a middle and the last place. The player's own row is included, so the two
    /// ends have two rows and the middle has three.
    /// </summary>
    [Theory]
    [StoreData(Store.Sqlite, "P12", 1, new[] { "P12 1200 #1", "P11 1100 #2" })]
    [StoreData(Store.Redis, "P12", 1, new[] { "P12 1200 #1", "P11 1100 #2" })]
    [StoreData(Store.Sqlite, "P11", 2, new[] { "P12 1200 #1", "P11 1100 #2", "P10 1000 #3" })]
    [StoreData(Store.Redis, "P11", 2, new[] { "P12 1200 #1", "P11 1100 #2", "P10 1000 #3" })]
    [StoreData(Store.Sqlite, "P01", 12, new[] { "P02 200 #11", "P01 100 #12" })]
    [StoreData(Store.Redis, "P01", 12, new[] { "P02 200 #11", "P01 100 #12" })]
    public async Task Neighbours_are_the_rows_just_above_and_below_the_player(Store store, string name, int rank, string[] neighbours)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        var ids = new Dictionary<string, string>();
        // P01 gets 100 and P12 gets 1200, so the rank is 13 minus the number: P11 comes second.
        for (var i = 1; i <= 12; i++)
            ids[$"P{i:00}"] = await server.AddPlayerAsync($"P{i:00}", weekly: i * 100, best: i * 100);

        var record = await server.GetPlayerAsync(ids[name]);

        Assert.Equal(rank, record.ThisWeekRank);
        Assert.Equal(neighbours, Rows(record.ThisWeekNeighbors));
        Assert.Equal(10, record.ThisWeekBest.Count);
        // With twelve players, a board of ten ends at P03, and P02 and P01 are left out.
        Assert.Equal("P03 300 #10", Rows(record.AllTimeBest)[^1]);
    }

    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task A_player_without_a_score_this_week_is_unranked_with_no_neighbours(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        await server.AddPlayerAsync("Ann", weekly: 300, best: 300);
        // A weekly score of 0 puts Bob on no weekly board, while his best of 200 still ranks
        // second for all time.
        var id = await server.AddPlayerAsync("Bob", weekly: 0, best: 200);
        // Has an id but has sent no score at all, so rank 0 is expected on both boards.
        var fresh = await server.GetPlayerAsync();

        var record = await server.GetPlayerAsync(id);

        Assert.Equal((0, 0, 2), (record.ThisWeekScore, record.ThisWeekRank, record.AllTimeRank));
        Assert.Empty(record.ThisWeekNeighbors);
        Assert.Equal(["Ann 300 #1"], Rows(record.ThisWeekBest));
        Assert.Equal((0, 0), (fresh.AllTimeRank, fresh.ThisWeekRank));
    }

    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task A_look_that_races_the_players_own_rising_submissions_shows_a_score_and_a_rank_of_one_moment(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        // The racer's scores end in 5 and so never tie with these. The right rank thus follows
        // from the score alone: with 255, the 300, 400 and 500 are ahead, which gives rank 4.
        int[] others = [100, 200, 300, 400, 500];
        foreach (var score in others)
            await server.AddPlayerAsync($"P{score}", weekly: score, best: score);
        var id = await server.AddPlayerAsync("Racer", weekly: 5, best: 5);
        // Filled by four looking tasks and the submitting loop at once, so it has to be a
        // collection that allows concurrent adds.
        var answers = new System.Collections.Concurrent.ConcurrentBag<PlayerRecord>();
        using var done = new CancellationTokenSource();

        var looks = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (!done.IsCancellationRequested)
                answers.Add(await server.GetPlayerAsync(id));
        })).ToArray();
        // Sends 59 rising scores, from 15 to 595, which lift the racer from last place past all
        // five others.
        for (var score = 15; score < 600; score += 10)
            answers.Add(await server.SetPlayerAsync(id, weekly: score, best: score, name: "Racer"));
        // The looking tasks test the token between requests, so a look under way still finishes
        // and is counted. Waiting for them also brings up any error they met.
        await done.CancelAsync();
        await Task.WhenAll(looks);

        // An answer that paired the score of one moment with the rank of another fails here: 95
        // with rank 5 is wrong, as five players are ahead of 95 and its rank is 6.
        Assert.All(answers, answer => Assert.Equal(1 + others.Count(other => other > answer.ThisWeekScore), answer.ThisWeekRank));
        Assert.All(answers, answer => Assert.Equal(1 + others.Count(other => other > answer.AllTimeScore), answer.AllTimeRank));
    }

    private static List<string> Rows(IEnumerable<RankRow> rows) => [.. rows.Select(row => $"{row.Name} {row.Score} #{row.Rank}")];
}
