namespace Marbloom.Engine.Storage;

/// <summary>
/// A file exists where a storage file belongs but is not in the store's format.
/// The store never overwrites such a file, so whatever it holds is kept for a person to look at.
/// </summary>
public class StorageFormatException : StorageException
{
    public StorageFormatException()
    {
    }

    public StorageFormatException(string message)
        : base(message)
    {
    }

    public StorageFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
