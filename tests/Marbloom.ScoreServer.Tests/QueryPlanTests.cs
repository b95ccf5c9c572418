using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Tests;

public sealed class QueryPlanTests
{
    private const string WEEK_INDEX = "SEARCH weekly_scores USING COVERING INDEX weekly_scores_by_rank ";
    private const string ALL_TIME_INDEX = "SEARCH players USING COVERING INDEX players_by_all_time_rank ";

    [Theory]
    [InlineData(ScoreQueries.WEEK_KEYS, new[] { WEEK_INDEX + "(week=? AND score>?)" })]
    [InlineData(ScoreQueries.ALL_TIME_KEYS, new[] { ALL_TIME_INDEX + "(score1>?)" })]
    [InlineData(ScoreQueries.WEEK_BOARD, new[] { "SEARCH w USING COVERING INDEX weekly_scores_by_rank (week=?)", "SEARCH p USING PRIMARY KEY (id=?)" })]
    [InlineData(ScoreQueries.ALL_TIME_BOARD, new[] { "SEARCH players USING INDEX players_by_all_time_rank (score1>?)" })]
    [InlineData(ScoreQueries.ROWS_OF, new[] { "SEARCH players USING PRIMARY KEY (id=?)" })]
    [InlineData(ScoreQueries.PLAYER, new[] { "SEARCH p USING PRIMARY KEY (id=?)", "SEARCH w USING PRIMARY KEY (week=? AND player_id=?) LEFT-JOIN" })]
    [InlineData(ScoreQueries.SUBMITTER, new[]
    {
        "SEARCH p USING PRIMARY KEY (id=?) LEFT-JOIN", "SEARCH w USING PRIMARY KEY (week=? AND player_id=?) LEFT-JOIN",
        "SEARCH l USING PRIMARY KEY (player_id=?) LEFT-JOIN",
    })]
    public async Task Board_keys_and_rows_are_read_along_an_index_and_scan_no_table(string sql, string[] searches)
    {
        await using var server = await TestScoreServer.StartAsync();
        await server.AddPlayerAsync("Ann", weekly: 10, best: 10);

        var plan = QueryPlan(server.DatabasePath, sql);

        Assert.All(searches, search => Assert.Contains(search, plan));
        Assert.DoesNotContain(plan, step => step.StartsWith("SCAN players", StringComparison.Ordinal) || step.StartsWith("SCAN weekly_scores", StringComparison.Ordinal));
        Assert.DoesNotContain(plan, step => step.Contains("TEMP B-TREE", StringComparison.Ordinal));
    }

    private static List<string> QueryPlan(string databasePath, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "EXPLAIN QUERY PLAN " + sql;
        foreach (var name in new[] { "$week", "$score", "$reached", "$id", "$limit", "$above", "$below" })
            command.Parameters.AddWithValue(name, 1);
        var steps = new List<string>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
            steps.Add(reader.GetString(3));
        return steps;
    }
}
