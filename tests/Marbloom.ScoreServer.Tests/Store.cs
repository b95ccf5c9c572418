namespace Marbloom.ScoreServer.Tests;

/// <summary>Where a test server keeps its players and boards.</summary>
public enum Store
{
    Sqlite,
    Redis,
}
