namespace Marbloom.Game.Tournament;

/// <summary>
/// The kinds of round refusal the score server names in its answer's "code" that a player can meet, each with a text
/// of its own in every language, under the key <see cref="KEY_PREFIX"/> + code. The rest (a body the game would never
/// send) show the server's own words.
/// </summary>
public static class RoundRefusalCodes
{
    public const string KEY_PREFIX = "RoundRefused_";

    public static IReadOnlyList<string> Known { get; } = ["used", "expired", "other-player", "other-rules", "not-issued", "unknown-player", "illegal"];

    public static bool IsKnown(string code) => Known.Contains(code, StringComparer.Ordinal);
}
