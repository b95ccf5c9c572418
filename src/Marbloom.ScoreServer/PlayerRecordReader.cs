using System.Globalization;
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
        var name = row.GetString(0);
        var country = row.GetString(1);
        var premium = row.GetBoolean(2);
        var score1 = row.GetInt32(3);
        var allTimeRank = score1 > 0 ? Rank(transaction, ScoreQueries.ALL_TIME_RANK, null, score1, row.GetInt64(4), id) : 0;
        var standing = WeekStanding(transaction, id, week.Number);
        var neighbours = new List<RankRow>();
        if (standing is { } own)
        {
            var self = new RankRow(name, id, own.Score, premium, country, own.Rank);
            neighbours.AddRange(Neighbour(transaction, ScoreQueries.ROW_ABOVE, week.Number, own, id, own.Rank - 1));
            neighbours.Add(self);
            neighbours.AddRange(Neighbour(transaction, ScoreQueries.ROW_BELOW, week.Number, own, id, own.Rank + 1));
        }

        return new PlayerRecord(
            id,
            name,
            country,
            week.Number,
            premium,
            week.EndText,
            standing?.Score ?? 0,
            score1,
            row.GetInt32(5),
            row.GetInt32(6),
            row.GetInt32(7),
            standing?.Rank ?? 0,
            score1,
            allTimeRank,
            Board(transaction, ScoreQueries.WEEK_BOARD, week.Number),
            neighbours,
            Board(transaction, ScoreQueries.WEEK_BOARD, week.Number - 1),
            Board(transaction, ScoreQueries.ALL_TIME_BOARD, null));
    }

    private static Standing? WeekStanding(SqliteTransaction transaction, string id, int week)
    {
        using var command = transaction.Command(ScoreQueries.WEEK_SCORE, ("$week", week), ("$id", id));
        using var row = command.ExecuteReader();
        if (!row.Read())
            return null;
        var score = row.GetInt32(0);
        var reached = row.GetInt64(1);
        return new Standing(score, reached, Rank(transaction, ScoreQueries.WEEK_RANK, week, score, reached, id));
    }

    private static int Rank(SqliteTransaction transaction, string sql, int? week, int score, long reached, string id)
    {
        using var command = transaction.Command(sql, ("$week", week), ("$score", score), ("$reached", reached), ("$id", id));
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static List<RankRow> Neighbour(SqliteTransaction transaction, string sql, int week, Standing own, string id, int rank)
    {
        using var command = transaction.Command(sql, ("$week", week), ("$score", own.Score), ("$reached", own.Reached), ("$id", id));
        return Rows(command, rank);
    }

    private static List<RankRow> Board(SqliteTransaction transaction, string sql, int? week)
    {
        using var command = transaction.Command(sql, ("$week", week), ("$limit", BOARD_ROWS));
        return Rows(command, 1);
    }

    private static List<RankRow> Rows(SqliteCommand command, int firstRank)
    {
        var rows = new List<RankRow>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new RankRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetBoolean(3),
                reader.GetString(4), firstRank + rows.Count));
        }

        return rows;
    }

    private readonly record struct Standing(int Score, long Reached, int Rank);
}
