/*
 * Holds the ranks and boards that the server answers against ranks counted from its database file.
 * CheckAsync does the comparison: it asks the server for each given player and SqlRanks for the
 * same facts from the file, so no submission may run in between. One test drives it through
 * thousands of random submissions, a week turn and a restart, another through submissions that are
 * refused or cannot be written. The last test works on Standings directly, to see what a failing
 * commit leaves behind.
 */
using System.Net;
using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Ranking;
using Marbloom.ScoreServer.Storage.Sqlite;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Tests;

/// <summary>The in-memory boards against the counting definition over the database, through the real server.</summary>
public sealed class RankEquivalenceTests
{
    private const int PLAYERS = 120;

    /// <summary>
    /// A Monday at midnight UTC. The jump to one minute past it turns just one week if the server's
    /// clock starts within the week that ends here.
    /// </summary>
    private static readonly DateTimeOffset WEEK_END = new(2024, 3, 18, 0, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Ranks_neighbours_and_boards_equal_the_counted_ones_through_random_submissions_a_week_turn_and_a_restart()
    {
        // The fixed seed repeats the same choices of player, score and pause on each run, so a
        // failure can be run again.
        var random = new Random(2024);
        var server = await TestScoreServer.StartAsync();
        // A `finally` is needed because the restart below puts another server into the variable.
        try
        {
            var ids = new List<string>();
            var names = new Dictionary<string, string>();
            for (var i = 0; i < PLAYERS; i++)
            {
                var id = (await server.GetPlayerAsync()).Id;
                ids.Add(id);
                names[id] = $"P{i}";
            }

            for (var step = 1; step <= 3_000; step++)
            {
                var id = ids[random.Next(ids.Count)];
                // About one submission in twenty renames its player, so boards must follow new
                // names too. The split drops the former suffix: P7 becomes P7.45 and later P7.300,
                // not P7.45.300.
                if (random.Next(20) == 0)
                    names[id] = $"{names[id].Split('.')[0]}.{step}";
                // Few distinct scores and a clock that often stands still: ties on score and on reach time.
                await server.SetPlayerAsync(id, weekly: random.Next(0, 25) * 10, best: random.Next(0, 40) * 10, name: names[id]);
                server.Clock.Advance(TimeSpan.FromMilliseconds(random.Next(0, 3)));

                if (step == 1_000)
                {
                    // Checked before the clock moves, while the first week's rows are still the
                    // current board. Submissions after this step fall into the new week, and later
                    // checks find the first week's rows on the previous week's board.
                    await CheckAsync(server, ids);
                    server.Clock.SetUtcNow(WEEK_END.AddMinutes(1));
                }

                if (step == 2_000)
                {
                    // Checked on both sides of the restart: before it the boards have grown by
                    // single submissions, after it they are built from the file, and both must
                    // match the counts.
                    await CheckAsync(server, ids);
                    await server.StopAsync();
                    server = await TestScoreServer.RestartAsync(server);
                    await CheckAsync(server, ids);
                }
            }

            await CheckAsync(server, ids);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Refused_and_failed_submissions_leave_ranks_and_boards_as_they_were()
    {
        await using var server = await TestScoreServer.StartAsync();
        var ann = await server.AddPlayerAsync("Ann", weekly: 300, best: 300);
        var bob = await server.AddPlayerAsync("Bob", weekly: 200, best: 200);
        await server.GetPlayerAsync(bob);

        using (var forged = await server.SendAsync(TestScoreServer.SetPlayerQuery(bob, 900, 900, "Bob", hash: new string('0', 32))))
            Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        using (var implausible = await server.SendAsync(TestScoreServer.SetPlayerQuery(bob, 2_000_000, 900, "Bob")))
            Assert.Equal(HttpStatusCode.Forbidden, implausible.StatusCode);
        using (var outside = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = server.DatabasePath, Pooling = false }.ToString()))
        {
            outside.Open();
            using var transaction = outside.BeginTransaction();
            using (var write = outside.CreateCommand())
            {
                write.Transaction = transaction;
                // Changes no value but takes SQLite's write lock, which one connection at a time
                // can hold. The submission below then cannot be stored and is answered with 503.
                write.CommandText = "UPDATE players SET premium = premium";
                write.ExecuteNonQuery();
            }

            using var busy = await server.SendAsync(TestScoreServer.SetPlayerQuery(bob, 900, 900, "Bob"));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
            // Gives the lock back, so that what follows sees an unblocked database.
            transaction.Rollback();
        }

        var record = await server.GetPlayerAsync(bob);

        // None of the refused scores, neither 900 nor 2,000,000, may show up, in the row or in the
        // ranks.
        Assert.Equal((200, 2, 200, 2), (record.ThisWeekScore, record.ThisWeekRank, record.AllTimeScore, record.AllTimeRank));
        Assert.Equal(["Ann 300 #1", "Bob 200 #2"], record.ThisWeekNeighbors.Select(row => $"{row.Name} {row.Score} #{row.Rank}"));
        Assert.Equal(["Ann 300", "Bob 200"], record.ThisWeekBest.Select(row => $"{row.Name} {row.Score}"));
        Assert.Equal(["Ann 300", "Bob 200"], record.AllTimeBest.Select(row => $"{row.Name} {row.Score}"));
        await CheckAsync(server, [ann, bob]);
    }

    [Fact]
    public void A_commit_that_throws_leaves_the_boards_as_they_were()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-scores-");
        try
        {
            using var database = ScoreDatabase.Open(Path.Combine(folder.FullName, "scores.db"), TimeProvider.System, _ => { });
            using var standings = Standings.Load(database, week: 5);
            // Score, reach time and id. Publishing it below commits the transaction and enters the
            // key in both the week's and the all-time board; the nulls say that the player had no
            // key there before.
            var held = new RankKey(100, 1, "a");
            using (var connection = database.Connect())
                standings.Publish(5, connection.BeginTransaction(), [new StandingChange("a", null, held, null, held)]);

            using (var connection = database.Connect())
            {
                // A transaction that has been rolled back cannot be committed, so Publish fails at
                // its commit with InvalidOperationException.
                var completed = connection.BeginTransaction();
                completed.Rollback();
                // With 500 against 100 this key would take rank 1 and push the held one to 2, so a
                // board changed in spite of the failed commit could not go unnoticed.
                var rising = new RankKey(500, 2, "b");
                Assert.Throws<InvalidOperationException>(() => standings.Publish(5, completed, [new StandingChange("b", null, rising, null, rising)]));
            }

            using (standings.Read(5))
            {
                Assert.Equal((1, 1, held), (standings.AllTimeRank(held), standings.WeekRank(held), standings.WeekAt(1)));
                Assert.Null(standings.WeekAt(2));
            }
        }
        finally
        {
            // Pooled connections keep the database file open after they are disposed; clearing the
            // pools closes them, so that the folder can be deleted on systems that lock open
            // files.
            SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Every player's ranks and neighbours and the three boards, as answered, equal the counts over the file.</summary>
    private static async Task CheckAsync(TestScoreServer server, IReadOnlyList<string> ids)
    {
        // Reads the server's own file, so the expected values come from what was stored and not
        // from the boards in memory.
        using var sql = new SqlRanks(server.DatabasePath);
        foreach (var id in ids)
        {
            var record = await server.GetPlayerAsync(id);
            Assert.Equal(sql.RanksOf(id, record.Week), (record.ThisWeekRank, record.AllTimeRank));
            // Neighbours run from the row above to the row below, the player included. Rank 5 asks
            // for three rows from row 4; rank 1 has nothing above and asks for two from row 1;
            // rank 0 means no score this week and gives none. The last player gets two rows, as
            // the table ends there.
            var expectedNeighbours = record.ThisWeekRank == 0 ? [] : sql.WeekRows(record.Week, Math.Max(1, record.ThisWeekRank - 1), record.ThisWeekRank == 1 ? 2 : 3);
            Assert.Equal(expectedNeighbours, Rows(record.ThisWeekNeighbors));
            Assert.Equal(sql.WeekRows(record.Week, 1, PlayerRecord.BOARD_ROWS), Rows(record.ThisWeekBest));
            Assert.Equal(sql.WeekRows(record.Week - 1, 1, PlayerRecord.BOARD_ROWS), Rows(record.PreviousWeekBest));
            Assert.Equal(sql.AllTimeRows(1, PlayerRecord.BOARD_ROWS), Rows(record.AllTimeBest));
        }
    }

    /// <summary>
    /// Brings the answered rows into the text form that SqlRanks gives, so lists compare by order,
    /// name and score.
    /// </summary>
    private static List<string> Rows(IEnumerable<RankRow> rows) => [.. rows.Select(row => $"{row.Name} {row.Score}")];
}
