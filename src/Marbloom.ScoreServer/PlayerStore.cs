using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer;

/// <summary>
/// Identities and submissions. An id the server does not know is never adopted: the caller gets a new identity, so
/// no one can claim an id by sending it first.
/// </summary>
internal sealed class PlayerStore(ScoreDatabase database, TimeProvider clock, PlayerIdentity identities)
{
    /// <summary>The known identity behind <paramref name="id"/>, or a new one with a default name.</summary>
    public async Task<string> IdentifyAsync(string id, string country, CancellationToken ct)
    {
        if (id.Length > 0)
        {
            using var connection = database.Connect();
            using var read = connection.BeginTransaction(deferred: true);
            if (Exists(read, id))
                return id;
        }

        return await database.WriteAsync(transaction => Create(transaction, country), ct);
    }

    /// <summary>Stores the submission's best scores, premium mark, cleaned name and country; returns the identity it went to.</summary>
    public Task<string> SubmitAsync(SetPlayerQuery query, string? name, string country, TournamentWeek week, CancellationToken ct) =>
        database.WriteAsync(transaction =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var id = query.Id.Length > 0 && Exists(transaction, query.Id) ? query.Id : Create(transaction, country);
            using (var update = transaction.Command(ScoreQueries.UPDATE_PLAYER,
                ("$id", id), ("$name", name), ("$country", query.UpdateCountry ? country : null), ("$premium", query.Premium),
                ("$score1", query.Score1), ("$score2", query.Score2), ("$score3", query.Score3), ("$score4", query.Score4), ("$now", now)))
                update.ExecuteNonQuery();

            // Only a positive score puts the player on the week's board; a name change submits 0.
            if (query.WeeklyScore > 0)
            {
                using var upsert = transaction.Command(ScoreQueries.UPSERT_WEEK_SCORE,
                    ("$week", week.Number), ("$id", id), ("$score", query.WeeklyScore), ("$now", now));
                upsert.ExecuteNonQuery();
            }

            return id;
        }, ct);

    private static bool Exists(SqliteTransaction transaction, string id)
    {
        using var command = transaction.Command(ScoreQueries.PLAYER_EXISTS, ("$id", id));
        return command.ExecuteScalar() is not null;
    }

    private string Create(SqliteTransaction transaction, string country)
    {
        var id = identities.NewId();
        using var command = transaction.Command(ScoreQueries.INSERT_PLAYER,
            ("$id", id), ("$name", identities.DefaultName()), ("$country", country), ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        command.ExecuteNonQuery();
        return id;
    }
}
