using System.Globalization;

namespace Marbloom.ScoreServer;

/// <summary>
/// A player's member on a Redis board: 16 hex digits of the reach time and the 32 of the id, every digit inverted
/// (0 for f, 1 for e, ...). Redis orders equal scores by member bytes, and ranks from the highest score down in reverse
/// member order, so among equal scores the earlier reach time comes first, then the smaller id: the order of the SQLite
/// boards. Only issued ids (32 lower-case hex digits) are ever stored.
/// </summary>
internal static class RedisBoardMember
{
    public const int REACHED_DIGITS = 16;

    public static string Of(long reached, string id) =>
        Invert(reached.ToString("x16", CultureInfo.InvariantCulture)) + Invert(id);

    public static string IdOf(string member) => Invert(member[REACHED_DIGITS..]);

    private static string Invert(string hex) => string.Create(hex.Length, hex, static (digits, source) =>
    {
        for (var i = 0; i < source.Length; i++)
        {
            var value = source[i] <= '9' ? source[i] - '0' : source[i] - 'a' + 10;
            var inverted = 15 - value;
            digits[i] = (char)(inverted < 10 ? '0' + inverted : 'a' + inverted - 10);
        }
    });
}
