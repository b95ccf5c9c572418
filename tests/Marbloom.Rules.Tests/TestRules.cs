namespace Marbloom.Rules.Tests;

/// <summary>The rules files of the tests' own (Fixtures/), read once.</summary>
public static class TestRules
{
    private static readonly Lazy<RoundRules> _five = new(() => Read("five.json"));
    private static readonly Lazy<RoundRules> _six = new(() => Read("six.json"));

    /// <summary>7 x 9, five colours R Y G B P, chains of 3 for 10 x n x n, blooms from 7 with bursts of 10 a marble, 25 moves.</summary>
    public static RoundRules Five => _five.Value;

    /// <summary>The same with a sixth colour O, on 6 x 8 with 20 moves.</summary>
    public static RoundRules Six => _six.Value;

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>The text of the five-colour rules file with one piece of it replaced, as a test's own variation.</summary>
    public static string FiveWith(string piece, string replacement)
    {
        var text = File.ReadAllText(FixturePath("five.json"));
        Assert.Contains(piece, text, StringComparison.Ordinal);
        return text.Replace(piece, replacement, StringComparison.Ordinal);
    }

    /// <summary>The five-colour rules with one piece of their file replaced.</summary>
    public static RoundRules FiveRulesWith(string piece, string replacement) => RoundRulesReader.Read(FiveWith(piece, replacement), "five.json");

    private static RoundRules Read(string name) => RoundRulesReader.ReadFile(FixturePath(name), name);
}
