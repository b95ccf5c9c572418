using System.Security.Cryptography;
using System.Text;
using Marbloom.ScoreServer.Http;

namespace Marbloom.ScoreServer.Identity;

/// <summary>
/// The MD5 digest the game signs each submission with: lower-case hex of the identity, best score, weekly score, game
/// number, premium text and the shared secret, as received and without separators. The name is not covered.
/// </summary>
internal static class SubmissionDigest
{
    /// <summary>Compares in constant time, so the answer's timing says nothing about how much of a guess was right.</summary>
    public static bool Matches(SetPlayerQuery query, string secret)
    {
        var expected = Encoding.ASCII.GetBytes(Compute(query, secret));
        var received = Encoding.UTF8.GetBytes(query.Hash);
        return CryptographicOperations.FixedTimeEquals(expected, received);
    }

    private static string Compute(SetPlayerQuery query, string secret)
    {
        var signed = query.Id + query.Score1Text + query.WeeklyScoreText + query.GameText + query.PremiumText + secret;
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(signed)));
    }
}
