using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Ranking;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.ScoreServer.Storage;

/// <summary>
/// Where players and boards live, behind the requests: one SQLite file for a single server, or Redis for several
/// servers that serve one tournament. Either gives the same answers to the same requests.
/// </summary>
internal interface IScoreStore : IAsyncDisposable
{
    /// <summary><paramref name="id"/> when this server issued it or the store holds it, else null.</summary>
    string? Recognise(string id);

    /// <summary>
    /// Stores a submission's best scores, premium mark, cleaned name and country, creating the player at the first one.
    /// With <paramref name="capToVerified"/> its weekly score and best are stored at most at the identity's verified
    /// bests of <paramref name="week"/> and of all time, read in the same operation.
    /// </summary>
    Task<SubmissionOutcome> SubmitAsync(string id, SetPlayerQuery query, string? name, string country, TournamentWeek week, bool capToVerified, CancellationToken ct);

    /// <summary>
    /// In one operation: marks the round's ticket used, raises the identity's verified bests of the ticket's week and of
    /// all time, its best (score1) and, when the round arrived in its ticket's week, its ranked weekly score, never
    /// lowering any; creates the player's row when it has none. A ticket used before changes nothing.
    /// </summary>
    Task<RoundStored> EnterRoundAsync(VerifiedRound round, CancellationToken ct);

    /// <param name="country">The country of an identity that has no row yet.</param>
    Task<PlayerRecord> ReadAsync(string id, TournamentWeek week, string country);
}
