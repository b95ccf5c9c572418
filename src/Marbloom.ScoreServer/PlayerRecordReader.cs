using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer;

/// <summary>Builds a player's answer from one read snapshot, so its ranks and boards agree with each other.</summary>
internal sealed class PlayerRecordReader(ScoreDatabase database)
{
    public const int BOARD_ROWS = 10;

    public PlayerRecord Read(string id, TournamentWeek week)
    {
        using var connection = database.Connect();
        using var transaction = connection.BeginTransaction(deferred: true);

        using var player = transaction.Command(ScoreQueries.PLAYER, ("$id", id));
        using var row = player.ExecuteReader();
        if (!row.Read())
            throw new InvalidOperationException($"Player {id} vanished between its write and its answer.");
        var premium = row.GetBoolean(2);
        var score1 = row.GetInt32(3);
        var allTimeRank = score1 > 0 ? Rank(transaction, ScoreQueries.ALL_TIME_RANK, null, score1, row.GetInt64(4), id) : 0;
        var (weekScore, weekRank) = WeekStanding(transaction, id, week.Number);

        return new PlayerRecord(
            id,
            row.GetString(0),
            row.GetString(1),
            week.Number,
            premium,
            week.EndText,
            weekScore,
            score1,
            row.GetInt32(5),
            row.GetInt32(6),
            row.GetInt32(7),
            weekRank,
            score1,
            allTimeRank,
            WeekBoard(transaction, week.Number, 0, BOARD_ROWS),
            weekRank > 0 ? Neighbours(transaction, week.Number, weekRank) : [],
            WeekBoard(transaction, week.Number - 1, 0, BOARD_ROWS),
            AllTimeBoard(transaction));
    }

    private static (int Score, int Rank) WeekStanding(SqliteTransaction transaction, string id, int week)
    {
        using var command = transaction.Command(ScoreQueries.WEEK_SCORE, ("$week", week), ("$id", id));
        using var row = command.ExecuteReader();
        if (!row.Read())
            return (0, 0);
        var score = row.GetInt32(0);
        return (score, Rank(transaction, ScoreQueries.WEEK_RANK, week, score, row.GetInt64(1), id));
    }

    private static int Rank(SqliteTransaction transaction, string sql, int? week, int score, long reached, string id)
    {
        using var command = transaction.Command(sql, ("$week", week), ("$score", score), ("$reached", reached), ("$id", id));
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The row above the player, the player's own and the row below, where they exist.</summary>
    private static List<RankRow> Neighbours(SqliteTransaction transaction, int week, int rank) =>
        rank == 1 ? WeekBoard(transaction, week, 0, 2) : WeekBoard(transaction, week, rank - 2, 3);

    private static List<RankRow> WeekBoard(SqliteTransaction transaction, int week, int offset, int limit)
    {
        using var command = transaction.Command(ScoreQueries.WEEK_BOARD, ("$week", week), ("$offset", offset), ("$limit", limit));
        return Rows(command, offset);
    }

    private static List<RankRow> AllTimeBoard(SqliteTransaction transaction)
    {
        using var command = transaction.Command(ScoreQueries.ALL_TIME_BOARD, ("$limit", BOARD_ROWS));
        return Rows(command, 0);
    }

    private static List<RankRow> Rows(SqliteCommand command, int offset)
    {
        var rows = new List<RankRow>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new RankRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetBoolean(3),
                reader.GetString(4), offset + rows.Count + 1));
        }

        return rows;
    }
}
