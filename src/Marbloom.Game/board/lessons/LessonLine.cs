/*
 * Builds a lesson's text by letting its key pick one number from the rules and putting that in the
 * translation, so the wording follows the rules.
 */
using System.Globalization;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board.Lessons;

/// <summary>The lessons' lines in the player's language, each with the figure of the rules it names.</summary>
public static class LessonLine
{
    public const string CHAIN_KEY = "LearnChain";
    public const string BLOOM_LENGTH_KEY = "LearnBloomLength";
    public const string BLOOM_KEY = "LearnBloom";

    public static string Text(string key, RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        // A new key needs a case here, or it throws before any translation is looked up.
        var figure = key switch
        {
            CHAIN_KEY => rules.MinChain,
            BLOOM_LENGTH_KEY => rules.BloomLength,
            BLOOM_KEY => rules.BloomChainMultiplier,
            _ => throw new ArgumentException($"\"{key}\" is no lesson line", nameof(key)),
        };
        // A translation without "{0}" comes back unchanged, its figure silently dropped.
        return Globals.Localizer.Translate(key).Replace("{0}", figure.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
