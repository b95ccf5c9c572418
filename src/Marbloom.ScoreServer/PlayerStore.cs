using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer;

/// <summary>
/// Identities and submissions. An id the server did not issue is never adopted: the caller gets a new identity, so no
/// one can claim an id by sending it first, and sending a public id from a leaderboard reaches nobody's record. A row
/// is written only at an identity's first submission.
/// </summary>
internal sealed class PlayerStore(ScoreDatabase database, TimeProvider clock, PlayerIdentity identities)
{
    /// <summary>Longer ids were never issued, by this server or an earlier one, and are not looked up.</summary>
    private const int MAX_ID_LENGTH = 64;

    /// <summary><paramref name="id"/> when this server issued it or a row holds it (an identity from before tagged ids), else null.</summary>
    public string? Recognise(string id)
    {
        if (id.Length == 0 || id.Length > MAX_ID_LENGTH)
            return null;
        if (identities.Issued(id))
            return id;
        using var connection = database.Connect();
        using var read = connection.BeginTransaction(deferred: true);
        using var command = read.Command(ScoreQueries.PLAYER_EXISTS, ("$id", id));
        return command.ExecuteScalar() is null ? null : id;
    }

    /// <summary>
    /// Stores the submission's best scores, premium mark, cleaned name and country under <paramref name="id"/>, creating
    /// its row at the first one.
    /// </summary>
    /// <returns>The week whose last accepted weekly score this one repeats, when it was therefore kept out of this week.</returns>
    public Task<int?> SubmitAsync(string id, SetPlayerQuery query, string? name, string country, TournamentWeek week, CancellationToken ct) =>
        database.WriteAsync(transaction =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            using (var insert = transaction.Command(ScoreQueries.INSERT_PLAYER,
                ("$id", id), ("$name", name ?? identities.DefaultName(id)), ("$country", country), ("$now", now)))
                insert.ExecuteNonQuery();
            using (var update = transaction.Command(ScoreQueries.UPDATE_PLAYER,
                ("$id", id), ("$name", name), ("$country", query.UpdateCountry ? country : null), ("$premium", query.Premium),
                ("$score1", query.Score1), ("$score2", query.Score2), ("$score3", query.Score3), ("$score4", query.Score4), ("$now", now)))
                update.ExecuteNonQuery();

            // Only a positive score puts the player on the week's board; a name change submits 0.
            if (query.WeeklyScore <= 0)
                return null;
            if (RepeatedWeek(transaction, id, query.WeeklyScore, week.Number) is { } repeated)
                return repeated;
            using (var upsert = transaction.Command(ScoreQueries.UPSERT_WEEK_SCORE,
                ("$week", week.Number), ("$id", id), ("$score", query.WeeklyScore), ("$now", now)))
                upsert.ExecuteNonQuery();
            using (var last = transaction.Command(ScoreQueries.UPSERT_LAST_WEEKLY, ("$id", id), ("$week", week.Number), ("$score", query.WeeklyScore)))
                last.ExecuteNonQuery();
            return (int?)null;
        }, ct);

    /// <summary>
    /// The earlier week whose best accepted weekly score equals <paramref name="score"/>: a request signed then and sent
    /// again now, which must not start this week with last week's score.
    /// </summary>
    private static int? RepeatedWeek(SqliteTransaction transaction, string id, int score, int week)
    {
        using var command = transaction.Command(ScoreQueries.LAST_WEEKLY, ("$id", id));
        using var row = command.ExecuteReader();
        if (!row.Read())
            return null;
        var lastWeek = row.GetInt32(0);
        return lastWeek < week && row.GetInt32(1) == score ? lastWeek : null;
    }
}
