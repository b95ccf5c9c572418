using System.Globalization;
using System.Security.Cryptography;

namespace Marbloom.ScoreServer;

/// <summary>New identities: 128 random bits as lower-case hex, so one player's id says nothing about another's.</summary>
internal static class PlayerIdentity
{
    private const int ID_HEX_DIGITS = 32;

    public static string NewId() => RandomNumberGenerator.GetHexString(ID_HEX_DIGITS, lowercase: true);

    /// <summary>The public name a player has until they choose one, e.g. "Player48213".</summary>
    public static string DefaultName() =>
        "Player" + RandomNumberGenerator.GetInt32(10_000, 100_000).ToString(CultureInfo.InvariantCulture);
}
