using Microsoft.AspNetCore.Http;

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
    public static SetPlayerQuery Read(IQueryCollection query)
    {
        var values = new QueryValues(query);
        var game = values.Game();
        var weekly = values.RequiredText("weeklyscore");
        var premium = values.RequiredText("premium");
        var score1 = values.RequiredText("score1");
        var updateCountry = values.Text("updatecountry");
        return new SetPlayerQuery(
            values.Text("id"),
            game,
            weekly,
            values.Number(weekly, "weeklyscore"),
            premium,
            values.Flag(premium, "premium"),
            score1,
            values.Number(score1, "score1"),
            values.OptionalNumber("score2"),
            values.OptionalNumber("score3"),
            values.OptionalNumber("score4"),
            query.ContainsKey("name") ? values.Text("name") : null,
            updateCountry.Length > 0 && values.Flag(updateCountry, "updatecountry"),
            values.Text("hash"));
    }
}
