/*
 * Passes submissions and verified rounds to the player store and reads to the record reader, and
 * disposes the parts they share.
 */
using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Ranking;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>The store of a single server: one SQLite file, with the ranks counted in memory beside it.</summary>
internal sealed class SqliteScoreStore(ScoreDatabase database, Standings standings, PlayerStore players, PlayerRecordReader records) : IScoreStore
{
    public string? Recognise(string id) => players.Recognise(id);

    public Task<SubmissionOutcome> SubmitAsync(string id, SetPlayerQuery query, string? name, string country, TournamentWeek week, bool capToVerified, CancellationToken ct) =>
        players.SubmitAsync(id, query, name, country, week, capToVerified, ct);

    public Task<RoundStored> EnterRoundAsync(VerifiedRound round, CancellationToken ct) => players.EnterRoundAsync(round, ct);

    /// <summary>
    /// The read finishes on the caller's thread, so a failure is thrown here, not carried by the
    /// task.
    /// </summary>
    public Task<PlayerRecord> ReadAsync(string id, TournamentWeek week, string country) => Task.FromResult(records.Read(id, week, country));

    public async ValueTask DisposeAsync()
    {
        // Goes first: publishing a write takes the standings' lock and may rent a database
        // session, so both must outlive it.
        await players.DisposeAsync();
        standings.Dispose();
        database.Dispose();
    }
}
