using System.Threading.RateLimiting;
using Marbloom.ScoreServer.Countries;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Ranking;
using Marbloom.ScoreServer.Storage;
using Marbloom.ScoreServer.Tournament;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;

namespace Marbloom.ScoreServer.Http;

/// <summary>
/// The two requests of the game's player record. Every refusal happens before anything is written: over a rate limit,
/// a bad query, a wrong digest or an implausible score changes nothing. A look never writes at all. The query's values
/// are bound as texts and read by <see cref="QueryValues"/>, which answers a missing or malformed one with the
/// protocol's reason. Under <see cref="ScoreServerOptions.VerifiedRounds"/> a submission's weekly score and best are
/// stored at most at the identity's verified bests, and a claim above them is logged; the answer is the record as stored.
/// </summary>
internal sealed class ScoreService(
    IScoreStore store,
    PlayerIdentity identities,
    TournamentCalendar calendar,
    CountryCode countries,
    PartitionedRateLimiter<HttpContext> newIdentities,
    ScoreServerOptions options)
{
    private const string TOO_MANY_NEW = "Too many new players from this address, try again later.";

    public async Task<IResult> GetPlayerAsync(HttpContext context, [FromQuery] string? game, [FromQuery] string? id)
    {
        GetPlayerQuery query;
        try
        {
            query = GetPlayerQuery.Read(game, id);
        }
        catch (BadQueryException refused)
        {
            return BadQuery(refused);
        }

        var week = calendar.WeekAt(options.Clock.GetUtcNow());
        var country = countries.For(ClientAddress.Of(context));
        if (store.Recognise(query.Id) is { } known)
            return Answer(await store.ReadAsync(known, week, country));
        using var lease = newIdentities.AttemptAcquire(context);
        return lease.IsAcquired ? Answer(await store.ReadAsync(identities.NewId(), week, country)) : RateLimits.Refuse(lease, TOO_MANY_NEW);
    }

    public async Task<IResult> SetPlayerAsync(HttpContext context, [AsParameters] SetPlayerRequest request, CancellationToken ct)
    {
        SetPlayerQuery query;
        try
        {
            query = SetPlayerQuery.Read(request);
        }
        catch (BadQueryException refused)
        {
            return BadQuery(refused);
        }

        if (!SubmissionDigest.Matches(query, options.Secret))
            return JsonAnswer.Refusal(StatusCodes.Status403Forbidden, "The submission's hash does not match.");
        if (Implausible(query) is { } score)
        {
            Log($"Refused a submission from {ClientAddress.LimitKey(context)} with the implausible {score}");
            return JsonAnswer.Refusal(StatusCodes.Status403Forbidden, "The submission's scores are not plausible.");
        }

        var id = store.Recognise(query.Id);
        if (id is null)
        {
            using var lease = newIdentities.AttemptAcquire(context);
            if (!lease.IsAcquired)
                return RateLimits.Refuse(lease, TOO_MANY_NEW);
            id = identities.NewId();
        }

        var name = query.Name is null ? null : PublicName.Clean(query.Name);
        var week = calendar.WeekAt(options.Clock.GetUtcNow());
        var country = countries.For(ClientAddress.Of(context));
        var outcome = await store.SubmitAsync(id, query, string.IsNullOrEmpty(name) ? null : name, country, week, options.VerifiedRounds, ct);
        if (outcome.RepeatedWeek is { } earlier)
        {
            Log($"Weekly score {query.WeeklyScore} of player {identities.PublicId(id)} repeats the last one accepted in week {earlier}; " +
                $"it does not enter week {week.Number}");
        }

        if (outcome.Cap is { } cap)
        {
            Log($"Player {identities.PublicId(id)} claimed weekly score {cap.WeeklyClaimed} and best {cap.BestClaimed} above its verified " +
                $"{cap.WeeklyVerified} this week and {cap.BestVerified} of all time; it keeps at most those");
        }

        return Answer(await store.ReadAsync(id, week, country));
    }

    /// <summary>The first score above the plausible maximum, as "key=value", or null.</summary>
    private string? Implausible(SetPlayerQuery query)
    {
        (string Key, int Value)[] scores =
            [("weeklyscore", query.WeeklyScore), ("score1", query.Score1), ("score2", query.Score2), ("score3", query.Score3), ("score4", query.Score4)];
        foreach (var (key, value) in scores)
        {
            if (value > options.MaxScore)
                return $"{key}={value}";
        }

        return null;
    }

    private void Log(string line) => options.Log?.Invoke(line);

    private static JsonAnswer BadQuery(BadQueryException refused) => JsonAnswer.Refusal(StatusCodes.Status400BadRequest, refused.Message);

    private static JsonAnswer Answer(PlayerRecord record) => JsonAnswer.Of(record, ScoreJsonContext.Answers.PlayerRecord);
}
