using System.Globalization;

namespace Marbloom.ScoreServer;

/// <summary>
/// A player's member on a Redis board: 16 hex digits of the reach time and the 32 of the id, under the score negated.
/// Redis orders a sorted set by score and equal scores by member bytes, so the ascending order of a board is the
/// highest score first, then the earlier reach time, then the smaller id: the order of the SQLite boards. Scripts read
/// the id straight from the member's tail. Only issued ids (32 lower-case hex digits) are ever stored.
/// </summary>
internal static class RedisBoardMember
{
    public const int REACHED_DIGITS = 16;

    public static string Of(long reached, string id) => reached.ToString("x16", CultureInfo.InvariantCulture) + id;

    public static string IdOf(string member) => member[REACHED_DIGITS..];

    /// <summary>The score a board holds for <paramref name="score"/>, so that the highest comes first.</summary>
    public static double Ranked(int score) => -score;
}
