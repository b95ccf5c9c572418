using Microsoft.Data.Sqlite;

namespace Marbloom.TestSupport;

/// <summary>
/// What a score server's SQLite database holds as a player's replayed rounds: the best of all time and the best of the
/// latest week it played in (zero for a player with none). Read straight from the file, so a score the server only
/// believed cannot pass for one it verified.
/// </summary>
public readonly record struct VerifiedScores(int Best, int WeekBest)
{
    public static VerifiedScores Read(string databasePath, string playerId)
    {
        if (!File.Exists(databasePath))
            throw new FileNotFoundException("There is no score database.", databasePath);
        var source = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(source.ToString());
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT best, week_best FROM verified_bests WHERE player_id = $id";
        query.Parameters.AddWithValue("$id", playerId);
        using var row = query.ExecuteReader();
        return row.Read() ? new VerifiedScores(row.GetInt32(0), row.GetInt32(1)) : default;
    }
}
