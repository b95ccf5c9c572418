namespace Marbloom.Rules;

/// <summary>A rules file that cannot be used; the message names the file and the place inside it.</summary>
public sealed class RoundRulesException : Exception
{
    public RoundRulesException(string message)
        : base(message)
    {
    }

    public RoundRulesException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public RoundRulesException()
    {
    }

    public static RoundRulesException At(string file, string path, string problem) => new($"{file}: {path}: {problem}");
}
