using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer.Http;

/// <summary>Typed reads of percent-decoded query values; a value that does not fit fails the request with 400.</summary>
internal readonly struct QueryValues(IQueryCollection query)
{
    /// <summary>The game's number at this server; every request names it.</summary>
    public const int GAME_ID = 4;

    public string Text(string key) => query[key].ToString();

    public string RequiredText(string key) =>
        query.TryGetValue(key, out var values) ? values.ToString() : throw new BadQueryException($"Missing {key}.");

    /// <summary>
    /// A whole number written as the game writes it, without a plus sign or leading zeros. The digest joins the numbers
    /// without separators, so only one way of writing each keeps a signed request from being respelled.
    /// </summary>
    public int Number(string text, string key) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            && text == value.ToString(CultureInfo.InvariantCulture)
            ? value
            : throw new BadQueryException($"{key} must be a whole number in plain decimal.");

    public int OptionalNumber(string key) => query.ContainsKey(key) ? Number(Text(key), key) : 0;

    public bool Flag(string text, string key) =>
        bool.TryParse(text, out var value) ? value : throw new BadQueryException($"{key} must be true or false.");

    /// <summary>The game number's text as received, after checking it is this game's.</summary>
    public string Game()
    {
        var text = RequiredText("game");
        return Number(text, "game") == GAME_ID ? text : throw new BadQueryException("Unknown game.");
    }
}
