using Marbloom.Desktop.Hosting;
using Microsoft.Data.Sqlite;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// What the embedded score server's database holds as a player's replayed rounds: the best of all time and the best of
/// the latest week it played in. Read straight from the file, so a score the server only believed cannot pass for one
/// it verified.
/// </summary>
internal readonly record struct VerifiedScores(int Best, int WeekBest)
{
    public static VerifiedScores Read(string dataFolder, string playerId)
    {
        var path = Path.Combine(dataFolder, EmbeddedScoreServer.DATABASE_FILE);
        Assert.True(File.Exists(path), $"the data folder holds no score database {path}");
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT best, week_best FROM verified_bests WHERE player_id = $id";
        query.Parameters.AddWithValue("$id", playerId);
        using var row = query.ExecuteReader();
        return row.Read() ? new VerifiedScores(row.GetInt32(0), row.GetInt32(1)) : default;
    }
}
