using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Ranking;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.ScoreServer.Storage;

/// <summary>
/// Where players and boards live, behind the two requests: one SQLite file for a single server, or Redis for several
/// servers that serve one tournament. Either gives the same answers to the same requests.
/// </summary>
internal interface IScoreStore : IAsyncDisposable
{
    /// <summary><paramref name="id"/> when this server issued it or the store holds it, else null.</summary>
    string? Recognise(string id);

    /// <summary>Stores a submission's best scores, premium mark, cleaned name and country, creating the player at the first one.</summary>
    /// <returns>The week whose last accepted weekly score this one repeats, when it was therefore kept out of this week.</returns>
    Task<int?> SubmitAsync(string id, SetPlayerQuery query, string? name, string country, TournamentWeek week, CancellationToken ct);

    /// <param name="country">The country of an identity that has no row yet.</param>
    Task<PlayerRecord> ReadAsync(string id, TournamentWeek week, string country);
}
