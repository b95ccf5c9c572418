using System.Globalization;
using Marbloom.ScoreServer.Storage.Sqlite;
using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer.Http;

/// <summary>
/// Answers a database locked from outside for longer than the server waits (or a Redis that cannot be reached in
/// time) with 503 and Retry-After, and any other failure with 500, both as a short JSON error, and logs them. A bad
/// query is the handlers' own refusal.
/// </summary>
internal sealed class RefusalMiddleware(RequestDelegate next, Action<string> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception busy) when ((ScoreDatabase.IsBusy(busy) || busy is StackExchange.Redis.RedisConnectionException or StackExchange.Redis.RedisTimeoutException) && !context.Response.HasStarted)
        {
            log($"Request {context.Request.Path} found the database busy: {busy.Message}");
            await JsonAnswer.Refusal(StatusCodes.Status503ServiceUnavailable, "The server is busy, try again shortly.",
                ScoreDatabase.BUSY_TIMEOUT.TotalSeconds.ToString(CultureInfo.InvariantCulture)).ExecuteAsync(context);
        }
        catch (Exception failure) when (failure is not OperationCanceledException && !context.Response.HasStarted)
        {
            log($"Request {context.Request.Path} failed: {failure}");
            await JsonAnswer.Refusal(StatusCodes.Status500InternalServerError, "The server failed to answer.").ExecuteAsync(context);
        }
    }
}
