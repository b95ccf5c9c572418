using System.Globalization;

namespace Marbloom.ScoreServer.Http;

/// <summary>
/// Typed reads of percent-decoded query values as bound, null when the query lacks the key; a value that does not fit
/// fails the request with 400 and the protocol's own reason. The framework's binding of numbers and flags is not used:
/// it would answer a bad value with an empty 400 and accept spellings the digest cannot tell apart.
/// </summary>
internal static class QueryValues
{
    /// <summary>The game's number at this server; every request names it.</summary>
    public const int GAME_ID = 4;

    public static string Required(string? text, string key) => text ?? throw new BadQueryException($"Missing {key}.");

    /// <summary>
    /// A whole number written as the game writes it, without a plus sign or leading zeros. The digest joins the numbers
    /// without separators, so only one way of writing each keeps a signed request from being respelled.
    /// </summary>
    public static int Number(string text, string key) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            && text == value.ToString(CultureInfo.InvariantCulture)
            ? value
            : throw new BadQueryException($"{key} must be a whole number in plain decimal.");

    public static int OptionalNumber(string? text, string key) => text is null ? 0 : Number(text, key);

    public static bool Flag(string text, string key) =>
        bool.TryParse(text, out var value) ? value : throw new BadQueryException($"{key} must be true or false.");

    /// <summary>The game number's text as received, after checking it is this game's.</summary>
    public static string Game(string? text)
    {
        var game = Required(text, "game");
        return Number(game, "game") == GAME_ID ? game : throw new BadQueryException("Unknown game.");
    }
}
