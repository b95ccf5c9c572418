using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer;

/// <summary>Answers a bad query with 400 and any other failure with 500, both as a short JSON error; the latter is logged.</summary>
internal sealed class RefusalMiddleware(RequestDelegate next, Action<string> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadQueryException refused)
        {
            await ScoreService.Refusal(StatusCodes.Status400BadRequest, refused.Message).ExecuteAsync(context);
        }
        catch (Exception failure) when (failure is not OperationCanceledException && !context.Response.HasStarted)
        {
            log($"Request {context.Request.Path} failed: {failure}");
            await ScoreService.Refusal(StatusCodes.Status500InternalServerError, "The server failed to answer.").ExecuteAsync(context);
        }
    }
}
