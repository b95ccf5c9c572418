using System.Text;

namespace Marbloom.Engine.Web;

/// <summary>
/// One web request under way in the background. A routine waits for it with <c>Wait.For(request.Completion)</c> and then
/// reads the result on the main thread: <see cref="Error"/> is null on success, otherwise a text saying what went wrong.
/// </summary>
public sealed class WebRequest
{
    private byte[] _body = [];
    private byte[]? _errorBody;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>Finishes (never faults) once the request has succeeded or failed.</summary>
    public Task Completion { get; internal set; } = Task.CompletedTask;

    public bool IsDone => Completion.IsCompleted;

    /// <summary>Null when the request succeeded; the reason otherwise (no connection, a time-out, an HTTP error status).</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code, or 0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer's bytes; empty until done or after a failure.</summary>
    public ReadOnlySpan<byte> Bytes => _body;

    /// <summary>The answer's bytes read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(_body);

    /// <summary>
    /// The body of whatever whole answer arrived, read as UTF-8, also when its status is an error (which still sets
    /// <see cref="Error"/>); null when no whole answer arrived: no connection, a time-out, a body over the limit.
    /// </summary>
    public string? AnswerText => Error is null ? Text : _errorBody is null ? null : Encoding.UTF8.GetString(_errorBody);

    internal byte[] Body => _body;

    internal void Succeed(int statusCode, byte[] body)
    {
        StatusCode = statusCode;
        _body = body;
    }

    /// <summary>An answer with an error status: the request failed, but the body is kept for <see cref="AnswerText"/>.</summary>
    internal void FailWithAnswer(int statusCode, string error, byte[] body)
    {
        Fail(statusCode, error);
        _errorBody = body;
    }

    internal void Fail(int statusCode, string error)
    {
        StatusCode = statusCode;
        Error = error;
    }
}
