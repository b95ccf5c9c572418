/*
 * Gathers all that one player sees, own scores, ranks, neighbours and boards, by running several
 * queries inside one transaction. Read opens that transaction and hands it to each helper, so a
 * helper that opened its own could see newer data and contradict the rest. The player's row is
 * looked up first: without one, Unplayed answers with zero scores and the boards alone. Lists from
 * the database pass through Rows, which numbers them by position and replaces other players' ids.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer;

/// <summary>
/// Builds a player's answer from one read snapshot, so its ranks and boards agree with each other. The player's own
/// rows carry their id; every other row carries the other player's public id.
/// </summary>
internal sealed class PlayerRecordReader(ScoreDatabase database, PlayerIdentity identities)
{
    public const int BOARD_ROWS = 10;

    /// <param name="country">The country of an identity that has no row yet.</param>
    public PlayerRecord Read(string id, TournamentWeek week, string country)
    {
        using var connection = database.Connect();
        // Deferred, so the snapshot starts at the first SELECT and no write lock is taken. Nothing
        // is written, so the transaction is disposed without a commit.
        using var transaction = connection.BeginTransaction(deferred: true);

        using var player = transaction.Command(ScoreQueries.PLAYER, ("$id", id));
        using var row = player.ExecuteReader();
        if (!row.Read())
            return Unplayed(transaction, id, week, country);
        var name = row.GetString(0);
        country = row.GetString(1);
        var premium = row.GetBoolean(2);
        var score1 = row.GetInt32(3);
        // Rank 0 means unranked: a score of 0 or less skips the query.
        var allTimeRank = score1 > 0 ? Rank(transaction, ScoreQueries.ALL_TIME_RANK, null, score1, row.GetInt64(4), id) : 0;
        var standing = WeekStanding(transaction, id, week.Number);
        var neighbours = new List<RankRow>();
        if (standing is { } own)
        {
            // The player's own row is built here rather than queried, from the values already
            // read. With own rank 5, the list runs 4, 5, 6; a side whose query finds nothing adds
            // no row.
            var self = new RankRow(name, id, own.Score, premium, country, own.Rank);
            neighbours.AddRange(Neighbour(transaction, ScoreQueries.ROW_ABOVE, week.Number, own, id, own.Rank - 1));
            neighbours.Add(self);
            neighbours.AddRange(Neighbour(transaction, ScoreQueries.ROW_BELOW, week.Number, own, id, own.Rank + 1));
        }

        // Columns 5 to 7 are read only now, so the row reader must stay open through the queries
        // above. Without a standing this week, score and rank become 0 and the neighbours stay
        // empty.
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
            Board(transaction, ScoreQueries.WEEK_BOARD, week.Number, id),
            neighbours,
            Board(transaction, ScoreQueries.WEEK_BOARD, week.Number - 1, id),
            Board(transaction, ScoreQueries.ALL_TIME_BOARD, null, id));
    }

    /// <summary>The answer for an identity before its first submission: its default name, no scores, and the boards.</summary>
    private PlayerRecord Unplayed(SqliteTransaction transaction, string id, TournamentWeek week, string country) => new(
        id, identities.DefaultName(id), country, week.Number, false, week.EndText, 0, 0, 0, 0, 0, 0, 0, 0,
        Board(transaction, ScoreQueries.WEEK_BOARD, week.Number, id),
        [],
        Board(transaction, ScoreQueries.WEEK_BOARD, week.Number - 1, id),
        Board(transaction, ScoreQueries.ALL_TIME_BOARD, null, id));

    /// <summary>
    /// Null when the player has no row for the week. The score and reached value just read are
    /// passed on to the rank query, so both describe the same position.
    /// </summary>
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
        // SQLite returns integers as boxed longs, which a direct cast to int would reject with an
        // exception; Convert narrows them and throws on overflow.
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private List<RankRow> Neighbour(SqliteTransaction transaction, string sql, int week, Standing own, string id, int rank)
    {
        using var command = transaction.Command(sql, ("$week", week), ("$score", own.Score), ("$reached", own.Reached), ("$id", id));
        return Rows(command, rank, id);
    }

    private List<RankRow> Board(SqliteTransaction transaction, string sql, int? week, string viewer)
    {
        using var command = transaction.Command(sql, ("$week", week), ("$limit", BOARD_ROWS));
        return Rows(command, 1, viewer);
    }

    /// <summary>
    /// Each query passed here must select name, id, score, premium and country in that order, with
    /// rows already in rank order. The count before each add gives the offset: from first rank 1,
    /// rows get 1, 2, 3, even when scores tie.
    /// </summary>
    private List<RankRow> Rows(SqliteCommand command, int firstRank, string viewer)
    {
        var rows = new List<RankRow>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var id = reader.GetString(1);
            rows.Add(new RankRow(reader.GetString(0), id == viewer ? id : identities.PublicId(id), reader.GetInt32(2), reader.GetBoolean(3),
                reader.GetString(4), firstRank + rows.Count));
        }

        return rows;
    }

    /// <summary>
    /// Keeps Reached beside the score so the neighbour queries start from the very position that
    /// was ranked.
    /// </summary>
    private readonly record struct Standing(int Score, long Reached, int Rank);
}
