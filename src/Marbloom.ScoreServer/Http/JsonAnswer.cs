using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer.Http;

/// <summary>
/// A JSON answer written from one buffer with its Content-Length, rather than streamed in chunks of unknown total; a
/// refusal that can be retried names the seconds to wait in Retry-After.
/// </summary>
internal sealed class JsonAnswer(byte[] body, int status, string? retryAfter) : IResult
{
    private const string CONTENT_TYPE = "application/json; charset=utf-8";

    public static JsonAnswer Of<T>(T value, JsonTypeInfo<T> type) => new(JsonSerializer.SerializeToUtf8Bytes(value, type), StatusCodes.Status200OK, null);

    /// <summary>A refused request's answer, e.g. 400 with {"error":"Unknown game."}.</summary>
    /// <param name="retryAfter">Whole seconds as text, or null when retrying cannot help.</param>
    /// <param name="code">The kind of refusal as a word a client can look up, or null for none.</param>
    public static JsonAnswer Refusal(int status, string reason, string? retryAfter = null, string? code = null) =>
        new(JsonSerializer.SerializeToUtf8Bytes(new ErrorAnswer(reason, code), ScoreJsonContext.Answers.ErrorAnswer), status, retryAfter);

    public Task ExecuteAsync(HttpContext context)
    {
        var response = context.Response;
        response.StatusCode = status;
        if (retryAfter is not null)
            response.Headers.RetryAfter = retryAfter;
        response.ContentType = CONTENT_TYPE;
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }
}
