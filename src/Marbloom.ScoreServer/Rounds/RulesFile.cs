using Marbloom.Rules;

namespace Marbloom.ScoreServer.Rounds;

/// <summary>The rules a server issues tickets for: the ones it was given, else those of its rules file.</summary>
internal static class RulesFile
{
    /// <exception cref="ArgumentException">No rules were given and the rules file cannot be read or holds no valid rules; the message says why.</exception>
    public static RoundRules For(ScoreServerOptions options)
    {
        if (options.Rules is { } rules)
            return rules;
        var path = Path.GetFullPath(options.RulesPath);
        try
        {
            return RoundRulesReader.ReadFile(path, path);
        }
        catch (RoundRulesException failure)
        {
            throw new ArgumentException($"The score server cannot issue round tickets: {failure.Message}", failure);
        }
    }
}
