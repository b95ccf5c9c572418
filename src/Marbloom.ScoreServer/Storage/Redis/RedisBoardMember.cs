using System.Globalization;
using Marbloom.ScoreServer.Ranking;

namespace Marbloom.ScoreServer.Storage.Redis;

/// <summary>
/// A player's member on a Redis board: 16 hex digits of the reach time and the 32 of the id, under the score negated.
/// Redis orders a sorted set by score and equal scores by member bytes, so the ascending order of a board is the
/// highest score first, then the earlier reach time, then the smaller id: the order of <see cref="RankKey"/>. The id is
/// read straight from the member's tail. Only issued ids (32 lower-case hex digits) are ever stored.
/// </summary>
internal static class RedisBoardMember
{
    public const int REACHED_DIGITS = 16;

    private const int ID_DIGITS = 32;

    public static string Of(long reached, string id) => reached.ToString("x16", CultureInfo.InvariantCulture) + id;

    public static string IdOf(string member) => member[REACHED_DIGITS..];

    /// <summary>The score a board holds for <paramref name="score"/>, so that the highest comes first.</summary>
    public static double Ranked(int score) => -score;

    /// <summary>The board key of <paramref name="member"/> under <paramref name="score"/>; null when it is not a member this server writes.</summary>
    public static RankKey? KeyOf(string member, int score)
    {
        if (member.Length != REACHED_DIGITS + ID_DIGITS || !IsLowerHex(member)
            || !long.TryParse(member.AsSpan(0, REACHED_DIGITS), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var reached) || reached < 0)
            return null;
        return new RankKey(score, reached, member[REACHED_DIGITS..]);
    }

    private static bool IsLowerHex(string text)
    {
        foreach (var digit in text)
        {
            if (!char.IsAsciiDigit(digit) && digit is < 'a' or > 'f')
                return false;
        }

        return true;
    }
}
