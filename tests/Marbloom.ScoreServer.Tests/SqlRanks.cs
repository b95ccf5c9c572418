/*
 * Computes the expected ranks and board rows from the SQLite file with plain queries, as a
 * yardstick for the server's answers. RanksOf first reads the player's own score and reach time,
 * then counts the rows ahead of that pair; WeekRows and AllTimeRows list rows in the matching
 * order. Each query runs through Command on one read-only connection, which is held until Dispose.
 */
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Tests;

/// <summary>
/// What the answers must say, counted straight from the database file: a rank is 1 plus the rows ahead, those with a
/// higher score, then those with the same score that reached it earlier (or at the same millisecond with a smaller id).
/// </summary>
internal sealed class SqlRanks(string databasePath) : IDisposable
{
    /// <summary>
    /// The row comparison looks at reached first and at the id only when reached is equal. With
    /// scores 500, 300 reached at 10 and 300 reached at 20, the last one ranks 1 + 1 + 1 = 3.
    /// </summary>
    private const string WEEK_RANK = """
        SELECT 1
            + (SELECT COUNT(*) FROM weekly_scores WHERE week = $week AND score > $score)
            + (SELECT COUNT(*) FROM weekly_scores WHERE week = $week AND score = $score AND (reached, player_id) < ($reached, $id))
        """;

    private const string ALL_TIME_RANK = """
        SELECT 1
            + (SELECT COUNT(*) FROM players WHERE score1 > $score)
            + (SELECT COUNT(*) FROM players WHERE score1 = $score AND (score1_reached, id) < ($reached, $id))
        """;

    /// <summary>
    /// The sort order must agree with the rank query, or the row at an offset would not be the one
    /// with that rank. Zero scores are left out, as they have no rank.
    /// </summary>
    private const string WEEK_ORDER = """
        SELECT p.name, w.score FROM weekly_scores AS w JOIN players AS p ON p.id = w.player_id
        WHERE w.week = $week AND w.score > 0 ORDER BY w.score DESC, w.reached, w.player_id LIMIT $limit OFFSET $offset
        """;

    private const string ALL_TIME_ORDER = """
        SELECT name, score1 FROM players WHERE score1 > 0 ORDER BY score1 DESC, score1_reached, id LIMIT $limit OFFSET $offset
        """;

    private readonly SqliteConnection _connection = Open(databasePath);

    /// <summary>The player's rank this week and of all time, 0 where the player has no score above 0.</summary>
    public (int Week, int AllTime) RanksOf(string id, int week)
    {
        var weekRank = 0;
        // Score and reach time are joined into one text such as "300 1000", so a single scalar
        // query fetches both. Without a matching row the result is not a string, and the rank
        // stays 0.
        if (Scalar("SELECT score || ' ' || reached FROM weekly_scores WHERE week = $week AND player_id = $id AND score > 0", ("$week", week), ("$id", id))
            is string weekKey)
        {
            var (score, reached) = Split(weekKey);
            // COUNT comes back as a 64-bit integer in an object, so it is converted rather than
            // cast to int.
            weekRank = Convert.ToInt32(Scalar(WEEK_RANK, ("$week", week), ("$score", score), ("$reached", reached), ("$id", id)), null);
        }

        var allTimeRank = 0;
        if (Scalar("SELECT score1 || ' ' || score1_reached FROM players WHERE id = $id AND score1 > 0", ("$id", id)) is string allTimeKey)
        {
            var (score, reached) = Split(allTimeKey);
            allTimeRank = Convert.ToInt32(Scalar(ALL_TIME_RANK, ("$score", score), ("$reached", reached), ("$id", id)), null);
        }

        return (weekRank, allTimeRank);
    }

    /// <summary>"name score" of the week's rows from <paramref name="firstRank"/> on.</summary>
    public List<string> WeekRows(int week, int firstRank, int count) =>
        Rows(WEEK_ORDER, ("$week", week), ("$limit", count), ("$offset", firstRank - 1));

    /// <summary>
    /// Ranks start at 1 and offsets at 0: firstRank 4 with count 3 skips three rows and returns
    /// ranks 4 to 6.
    /// </summary>
    public List<string> AllTimeRows(int firstRank, int count) => Rows(ALL_TIME_ORDER, ("$limit", count), ("$offset", firstRank - 1));

    public void Dispose() => _connection.Dispose();

    private static SqliteConnection Open(string path)
    {
        // Read-only mode keeps the checks from changing or creating the file, so the database must
        // already exist. Without pooling, Dispose really closes the file, which would otherwise
        // stay open in the pool.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        return connection;
    }

    private static (long Score, long Reached) Split(string key)
    {
        var parts = key.Split(' ');
        // Expects exactly the "score reached" text built by the queries in RanksOf.
        return (long.Parse(parts[0], null), long.Parse(parts[1], null));
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        // Gives null when the query returns no row.
        return command.ExecuteScalar();
    }

    private List<string> Rows(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add($"{reader.GetString(0)} {reader.GetInt32(1)}");
        return rows;
    }

    private SqliteCommand Command(string sql, (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}
