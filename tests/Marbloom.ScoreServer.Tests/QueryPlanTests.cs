/*
 * Asks SQLite how it would run the statements in ScoreQueries and checks the steps it names, so
 * that a change of query or schema that brings in a scan or a sort fails here. PlanOnAServerAsync
 * lets a real server create the database, then explains the statement over a separate connection
 * to that file. The expected strings are SQLite's own wording and can change with its version. A
 * further test adds indexes to a stopped server's file and checks that a restart drops them
 * without changing ranks.
 */
using Marbloom.ScoreServer.Storage.Sqlite;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Tests;

public sealed class QueryPlanTests
{
    /// <summary>
    /// Just the week is bound here: it comes first in the table's key, so a week's rows form one
    /// stretch of it.
    /// </summary>
    private const string WEEK_RANGE = "SEARCH weekly_scores USING PRIMARY KEY (week=?)";

    /// <summary>
    /// A plan names a table by its alias where the query gives one, hence the single letters beside
    /// the full names.
    /// </summary>
    private static readonly string[] TABLES = ["players", "weekly_scores", "last_weekly", "p", "w", "l"];

    /// <summary>What answers and submissions read: single rows along a key, never a scan or a sort.</summary>
    [Theory]
    [InlineData(ScoreQueries.BOARD_ROW, new[] { "SEARCH players USING PRIMARY KEY (id=?)" })]
    [InlineData(ScoreQueries.ROWS_OF, new[] { "SEARCH players USING PRIMARY KEY (id=?)" })]
    [InlineData(ScoreQueries.PLAYER, new[] { "SEARCH p USING PRIMARY KEY (id=?)", "SEARCH w USING PRIMARY KEY (week=? AND player_id=?) LEFT-JOIN" })]
    [InlineData(ScoreQueries.SUBMITTER, new[]
    {
        "SEARCH p USING PRIMARY KEY (id=?) LEFT-JOIN", "SEARCH w USING PRIMARY KEY (week=? AND player_id=?) LEFT-JOIN",
        "SEARCH l USING PRIMARY KEY (player_id=?) LEFT-JOIN",
    })]
    public async Task Rows_are_read_along_a_key_and_scan_or_sort_no_table(string sql, string[] searches)
    {
        var plan = await PlanOnAServerAsync(sql);

        Assert.All(searches, search => Assert.Contains(search, plan));
        // "SCAN p" is caught because its second word is in TABLES, while a step such as "SCAN
        // CONSTANT ROW" passes, as it reads no table. SQLite reports a sort that no key can serve
        // as a step with "TEMP B-TREE".
        Assert.DoesNotContain(plan, step => (step.Split(' ') is ["SCAN", var table, ..] && TABLES.Contains(table)) || step.Contains("TEMP B-TREE", StringComparison.Ordinal));
    }

    /// <summary>
    /// What the boards are built from at start and when the week turns: a week's rows along the table's key, and the
    /// whole players table, unsorted (they are sorted in memory), but for the first rows of the week before.
    /// </summary>
    [Theory]
    [InlineData(ScoreQueries.WEEK_KEYS, WEEK_RANGE, false)]
    [InlineData(ScoreQueries.WEEK_TOP_KEYS, WEEK_RANGE, true)]
    [InlineData(ScoreQueries.ALL_TIME_KEYS, "SCAN players", false)]
    public async Task Board_keys_are_read_in_one_pass(string sql, string pass, bool sorted)
    {
        var plan = await PlanOnAServerAsync(sql);

        // The first step is the one that reads the rows; a sort, where there is one, is reported
        // as a further step.
        Assert.Equal(pass, plan[0]);
        Assert.Equal(sorted, plan.Any(step => step.Contains("TEMP B-TREE", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_file_with_the_score_indexes_of_before_loses_them_and_keeps_its_ranks()
    {
        var server = await TestScoreServer.StartAsync();
        // The variable is given a new server halfway, which `await using` does not allow, so the
        // finally block disposes whichever server it holds by then.
        try
        {
            // Ann leads for all time and Bob leads the week, so a mix-up of the two boards would
            // show in the ranks.
            var ann = await server.AddPlayerAsync("Ann", weekly: 10, best: 30);
            var bob = await server.AddPlayerAsync("Bob", weekly: 20, best: 20);
            // The server is stopped first, so the indexes go into a file that it no longer works
            // on and will meet at its next start.
            await server.StopAsync();
            using (var connection = Open(server.DatabasePath))
            using (var command = connection.CreateCommand())
            {
                command.CommandText = """
                    CREATE INDEX players_by_all_time_rank ON players (score1 DESC, score1_reached, id);
                    CREATE INDEX weekly_scores_by_rank ON weekly_scores (week, score DESC, reached, player_id);
                    """;
                command.ExecuteNonQuery();
            }

            server = await TestScoreServer.RestartAsync(server);
            var record = await server.GetPlayerAsync(ann);

            Assert.Equal((2, 1), (record.ThisWeekRank, record.AllTimeRank));
            Assert.Equal(["Bob", "Ann"], record.ThisWeekBest.Select(row => row.Name));
            Assert.Equal(["Ann", "Bob"], record.AllTimeBest.Select(row => row.Name));
            Assert.Equal(bob, (await server.GetPlayerAsync(bob)).Id);
            using var check = Open(server.DatabasePath);
            using var indexes = check.CreateCommand();
            // Indexes that SQLite makes by itself for primary keys and unique columns have no SQL
            // text, so this counts just those made by a CREATE INDEX statement.
            indexes.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'index' AND sql IS NOT NULL";
            Assert.Equal(0L, indexes.ExecuteScalar());
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    private static async Task<List<string>> PlanOnAServerAsync(string sql)
    {
        await using var server = await TestScoreServer.StartAsync();
        await server.AddPlayerAsync("Ann", weekly: 10, best: 10);
        using var connection = Open(server.DatabasePath);
        using var command = connection.CreateCommand();
        command.CommandText = "EXPLAIN QUERY PLAN " + sql;
        // One list serves all the queries: names that a statement lacks are ignored, while one
        // that it uses and that is missing here would throw. The value does not matter, because
        // explaining a statement does not run it.
        foreach (var name in new[] { "$week", "$score", "$reached", "$id", "$limit", "$above", "$below" })
            command.Parameters.AddWithValue(name, 1);
        var steps = new List<string>();
        using var reader = command.ExecuteReader();
        // Column 3 of the plan's rows holds the readable description of the step.
        while (reader.Read())
            steps.Add(reader.GetString(3));
        return steps;
    }

    /// <summary>
    /// Without pooling, disposing the connection really closes the file, so no handle outlives the
    /// test or stands in the way of a server's restart or cleanup.
    /// </summary>
    private static SqliteConnection Open(string databasePath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
