using System.Globalization;

namespace Marbloom.ScoreServer.Storage.Redis;

/// <summary>
/// How another player's row is shown on a board: its name, premium mark, country and public id. A value of its own,
/// with the public id as a number, since a server holds one for every player of the week.
/// </summary>
internal readonly record struct ShownRow(string Name, bool Premium, string Country, UInt128 Public)
{
    private const int PUBLIC_DIGITS = 32;

    public string PublicId => Public.ToString("x32", CultureInfo.InvariantCulture);

    /// <param name="publicId">32 lower-case hex digits, as the server writes them; any other text shows as zeros.</param>
    public static ShownRow Of(string name, bool premium, string country, string publicId) =>
        new(name, premium, country.Length <= 3 ? string.Intern(country) : country, PublicOf(publicId));

    private static UInt128 PublicOf(string text) =>
        text.Length == PUBLIC_DIGITS && text.All(char.IsAsciiHexDigitLower)
            && UInt128.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)
            ? value
            : UInt128.Zero;
}
