/*
 * Answers a look at the leaderboards and a score submission, both by ending in a fresh read of the
 * player's record. LookAsync and SubmitAsync do the work and return an IResult; the public
 * handlers then execute it, so the response is written only once the store calls are done.
 */
using System.Net;
using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer;

/// <summary>
/// The two requests of the game. Every refusal happens before anything is written: over the rate limit, a bad query
/// or a wrong digest changes nothing.
/// </summary>
internal sealed class ScoreService(
    PlayerStore players,
    PlayerRecordReader records,
    TournamentCalendar calendar,
    CountryCode countries,
    SubmissionRateLimiter limiter,
    string secret,
    TimeProvider clock)
{
    public async Task GetPlayerAsync(HttpContext context) => await (await LookAsync(context)).ExecuteAsync(context);

    public async Task SetPlayerAsync(HttpContext context) => await (await SubmitAsync(context)).ExecuteAsync(context);

    public static IResult Refusal(int status, string reason) =>
        Results.Json(new ErrorAnswer(reason), ScoreJsonContext.Answers.ErrorAnswer, statusCode: status);

    private async Task<IResult> LookAsync(HttpContext context)
    {
        var query = GetPlayerQuery.Read(context.Request.Query);
        var week = calendar.WeekAt(clock.GetUtcNow());
        // The read below uses the id returned here, not the one in the query.
        var id = await players.IdentifyAsync(query.Id, countries.For(ClientAddress(context)), context.RequestAborted);
        return Answer(records.Read(id, week));
    }

    private async Task<IResult> SubmitAsync(HttpContext context)
    {
        var address = ClientAddress(context);
        // Comes before the query is parsed and its digest checked, so submissions with a wrong
        // hash pass through the limiter too. Connections without an address share the empty key.
        if (!limiter.TryTake(address?.ToString() ?? ""))
            return Refusal(StatusCodes.Status429TooManyRequests, "Too many submissions, try again in a minute.");
        var query = SetPlayerQuery.Read(context.Request.Query);
        if (!SubmissionDigest.Matches(query, secret))
            return Refusal(StatusCodes.Status403Forbidden, "The submission's hash does not match.");

        // A name that is empty after cleaning is passed on as null, like a missing one: the
        // coalesce in UPDATE_PLAYER keeps the stored name for null, but would let an empty string
        // replace it.
        var name = query.Name is null ? null : PublicName.Clean(query.Name);
        // Taken once for both the write and the read, so a weekly reset between them cannot make
        // the answer show a different week from the one submitted to.
        var week = calendar.WeekAt(clock.GetUtcNow());
        var id = await players.SubmitAsync(query, string.IsNullOrEmpty(name) ? null : name, countries.For(address), week, context.RequestAborted);
        return Answer(records.Read(id, week));
    }

    private static IResult Answer(PlayerRecord record) => Results.Json(record, ScoreJsonContext.Answers.PlayerRecord);

    /// <summary>
    /// Unwraps IPv4 addresses that a dual-stack socket reports in IPv6 form, so one client has one
    /// limiter key and one country lookup either way.
    /// </summary>
    private static IPAddress? ClientAddress(HttpContext context) =>
        context.Connection.RemoteIpAddress is { IsIPv4MappedToIPv6: true } mapped ? mapped.MapToIPv4() : context.Connection.RemoteIpAddress;
}
