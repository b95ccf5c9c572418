namespace Marbloom.Rules;

/// <summary>A level file that cannot be used; the message names the file and the place inside it.</summary>
public sealed class LevelException : Exception
{
    public LevelException(string message)
        : base(message)
    {
    }

    public LevelException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LevelException()
    {
    }

    public static LevelException At(string file, string path, string problem) => new($"{file}: {path}: {problem}");
}
