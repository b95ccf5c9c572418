namespace Marbloom.ScoreServer.Http;

/// <summary>A request whose query cannot be served; the message is the short reason answered with 400.</summary>
internal sealed class BadQueryException(string message) : Exception(message);
