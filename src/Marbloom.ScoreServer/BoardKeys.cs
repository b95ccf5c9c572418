using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer;

/// <summary>A player's keys on the boards as the database holds them; null for a player not on the board. Only scores above 0 are ranked.</summary>
internal static class BoardKeys
{
    public static RankKey? AllTime(SqlSession session, SqliteTransaction? transaction, string id) =>
        Read(session.Command(ScoreQueries.ALL_TIME_KEY, transaction, ("$id", id)), id);

    public static RankKey? Week(SqlSession session, SqliteTransaction? transaction, int week, string id) =>
        Read(session.Command(ScoreQueries.WEEK_SCORE, transaction, ("$week", week), ("$id", id)), id);

    /// <summary>The key in the first row of (score, reached), as a lookup or a RETURNING clause gives it.</summary>
    public static RankKey? Read(SqliteCommand command, string id)
    {
        using var row = command.ExecuteReader();
        if (!row.Read())
            return null;
        var score = row.GetInt32(0);
        return score > 0 ? new RankKey(score, row.GetInt64(1), id) : null;
    }

    /// <summary>Every key of a board, in the order the query gives them.</summary>
    public static List<RankKey> All(SqliteCommand command)
    {
        var keys = new List<RankKey>();
        using var row = command.ExecuteReader();
        while (row.Read())
            keys.Add(new RankKey(row.GetInt32(0), row.GetInt64(1), row.GetString(2)));
        return keys;
    }
}
