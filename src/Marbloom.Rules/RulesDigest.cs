using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Marbloom.Rules;

/// <summary>
/// A short name for the rules that decide a round: the first 12 hex digits of the SHA-256 of their canonical text, one
/// "key value" line each in a fixed order, so neither the file's layout nor its key order changes it. The names and
/// sprites of the colours, the last moves' warning and the hint's wait are left out: they change how a round looks, not
/// what it scores, so a new look keeps the saved rounds and the score server's tickets.
/// </summary>
public static class RulesDigest
{
    public const int LENGTH = 12;

    private const string HEADER = "marbloom-rules 1";

    public static string Of(RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(CanonicalText(rules)));
        return Convert.ToHexStringLower(hash)[..LENGTH];
    }

    /// <summary>The text the digest is taken of; one line per rule, each ending in a line feed.</summary>
    public static string CanonicalText(RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var letters = new StringBuilder(rules.Colours.Count);
        foreach (var colour in rules.Colours)
            letters.Append(colour.Letter);
        var text = new StringBuilder();
        Line(text, HEADER);
        Line(text, "columns", rules.Columns);
        Line(text, "rows", rules.Rows);
        Line(text, "colours " + letters);
        Line(text, "minChain", rules.MinChain);
        Line(text, "chainPoints", rules.ChainPoints);
        Line(text, "bloomLength", rules.BloomLength);
        Line(text, "bloomNeighbourPoints", rules.BloomNeighbourPoints);
        // Written only when it changes a score, so rules from before it existed keep their digest, saves and tickets.
        if (rules.BloomChainMultiplier != 1)
            Line(text, "bloomChainMultiplier", rules.BloomChainMultiplier);
        Line(text, "moves", rules.Moves);
        return text.ToString();
    }

    private static void Line(StringBuilder text, string key, int value) =>
        Line(text, key + " " + value.ToString(CultureInfo.InvariantCulture));

    private static void Line(StringBuilder text, string line) => text.Append(line).Append('\n');
}
