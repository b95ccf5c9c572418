namespace Marbloom.ScoreServer.Http;

/// <summary>
/// One submission as the game sends it. The texts the digest covers are kept exactly as received beside their parsed
/// values, since the client signed the texts.
/// </summary>
internal sealed record SetPlayerQuery(
    string Id,
    string GameText,
    string WeeklyScoreText,
    int WeeklyScore,
    string PremiumText,
    bool Premium,
    string Score1Text,
    int Score1,
    int Score2,
    int Score3,
    int Score4,
    string? Name,
    bool UpdateCountry,
    string Hash)
{
    /// <exception cref="BadQueryException">A value the digest or the scores need is missing or not written as the game writes it.</exception>
    public static SetPlayerQuery Read(SetPlayerRequest request)
    {
        var game = QueryValues.Game(request.Game);
        var weekly = QueryValues.Required(request.WeeklyScore, "weeklyscore");
        var premium = QueryValues.Required(request.Premium, "premium");
        var score1 = QueryValues.Required(request.Score1, "score1");
        var updateCountry = request.UpdateCountry ?? "";
        return new SetPlayerQuery(
            request.Id ?? "",
            game,
            weekly,
            QueryValues.Number(weekly, "weeklyscore"),
            premium,
            QueryValues.Flag(premium, "premium"),
            score1,
            QueryValues.Number(score1, "score1"),
            QueryValues.OptionalNumber(request.Score2, "score2"),
            QueryValues.OptionalNumber(request.Score3, "score3"),
            QueryValues.OptionalNumber(request.Score4, "score4"),
            request.Name,
            updateCountry.Length > 0 && QueryValues.Flag(updateCountry, "updatecountry"),
            request.Hash ?? "");
    }
}
