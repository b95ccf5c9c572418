using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer.Http;

/// <summary>A JSON answer written from one buffer with its Content-Length, rather than streamed in chunks of unknown total.</summary>
internal sealed class JsonAnswer(byte[] body, int status) : IResult
{
    private const string CONTENT_TYPE = "application/json; charset=utf-8";

    public static JsonAnswer Of<T>(T value, JsonTypeInfo<T> type, int status = StatusCodes.Status200OK) =>
        new(JsonSerializer.SerializeToUtf8Bytes(value, type), status);

    public Task ExecuteAsync(HttpContext context)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = CONTENT_TYPE;
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }
}
