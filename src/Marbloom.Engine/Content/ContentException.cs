namespace Marbloom.Engine.Content;

/// <summary>A content file that cannot be used; the message names the file and the place inside it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ContentException()
    {
    }

    public static ContentException At(string file, string path, string problem) => new($"{file}: {path}: {problem}");
}
