namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>The database stayed locked longer than the server waits; the request is answered 503 with Retry-After.</summary>
internal sealed class ScoreDatabaseBusyException(string message) : Exception(message);
