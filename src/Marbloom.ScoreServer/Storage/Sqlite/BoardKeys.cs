using Marbloom.ScoreServer.Ranking;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>A player's keys on the boards as the database holds them; null for a player not on the board. Only scores above 0 are ranked.</summary>
internal static class BoardKeys
{
    /// <summary>The key in the first row of (score, reached), as a RETURNING clause gives it.</summary>
    public static RankKey? Read(SqliteCommand command, string id)
    {
        using var row = command.ExecuteReader();
        return row.Read() ? At(row, 0, id) : null;
    }

    /// <summary>The key in columns <paramref name="score"/> and the one after it (reached) of the current row; null when the score is null.</summary>
    public static RankKey? At(SqliteDataReader row, int score, string id) =>
        !row.IsDBNull(score) && row.GetInt32(score) is > 0 and var value ? new RankKey(value, row.GetInt64(score + 1), id) : null;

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
