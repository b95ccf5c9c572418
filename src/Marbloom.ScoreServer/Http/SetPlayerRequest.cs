using Microsoft.AspNetCore.Mvc;

namespace Marbloom.ScoreServer.Http;

/// <summary>
/// The query of a submission as bound, each value null when the query lacks it. Texts only: the digest covers the
/// texts as the client wrote them, and <see cref="SetPlayerQuery"/> reads them with the protocol's own refusals.
/// </summary>
internal sealed class SetPlayerRequest
{
    [FromQuery(Name = "id")]
    public string? Id { get; init; }

    [FromQuery(Name = "game")]
    public string? Game { get; init; }

    [FromQuery(Name = "weeklyscore")]
    public string? WeeklyScore { get; init; }

    [FromQuery(Name = "premium")]
    public string? Premium { get; init; }

    [FromQuery(Name = "score1")]
    public string? Score1 { get; init; }

    [FromQuery(Name = "score2")]
    public string? Score2 { get; init; }

    [FromQuery(Name = "score3")]
    public string? Score3 { get; init; }

    [FromQuery(Name = "score4")]
    public string? Score4 { get; init; }

    [FromQuery(Name = "name")]
    public string? Name { get; init; }

    [FromQuery(Name = "updatecountry")]
    public string? UpdateCountry { get; init; }

    [FromQuery(Name = "hash")]
    public string? Hash { get; init; }
}
