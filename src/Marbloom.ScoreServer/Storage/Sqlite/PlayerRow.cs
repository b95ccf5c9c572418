using Marbloom.ScoreServer.Ranking;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>A player's own row and its key on the week's board, as one answer reads them; null when it has no row yet.</summary>
internal sealed record PlayerRow(string Name, string Country, bool Premium, int Score1, long Reached, int Score2, int Score3, int Score4, RankKey? Week)
{
    public static PlayerRow? Read(SqlSession session, string id, int week)
    {
        using var row = session.Command(ScoreQueries.PLAYER, null, ("$id", id), ("$week", week)).ExecuteReader();
        if (!row.Read())
            return null;
        return new PlayerRow(row.GetString(0), row.GetString(1), row.GetBoolean(2), row.GetInt32(3), row.GetInt64(4), row.GetInt32(5),
            row.GetInt32(6), row.GetInt32(7), BoardKeys.At(row, 8, id));
    }
}
