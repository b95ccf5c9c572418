namespace Marbloom.Engine.Storage;

/// <summary>
/// A storage file could not be read or written, or an entry holds another type than the one asked for.
/// Messages name the file and never the key, whose suffix is secret.
/// </summary>
public class StorageException : Exception
{
    public StorageException()
    {
    }

    public StorageException(string message)
        : base(message)
    {
    }

    public StorageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
