namespace Marbloom.ScoreServer.Storage;

/// <summary>The score database cannot be opened or prepared; the message names the file.</summary>
public sealed class ScoreDatabaseException : Exception
{
    public ScoreDatabaseException()
    {
    }

    public ScoreDatabaseException(string message)
        : base(message)
    {
    }

    public ScoreDatabaseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
