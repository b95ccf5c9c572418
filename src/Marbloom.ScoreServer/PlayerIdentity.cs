using System.Globalization;
using System.Security.Cryptography;

namespace Marbloom.ScoreServer;

/// <summary>
/// New identities: 128 random bits as lower-case hex, so one player's id says nothing about another's. A seeded
/// generator gives the same identities in the same order on every run, for a host whose runs must repeat; it is never
/// used by a server that players share.
/// </summary>
internal sealed class PlayerIdentity
{
    private const int ID_HEX_DIGITS = 32;

    private readonly Random? _seeded;
    private readonly Lock _gate = new();

    private PlayerIdentity(Random? seeded) => _seeded = seeded;

    /// <summary>Identities from the system's cryptographic random source.</summary>
    public static PlayerIdentity Secure { get; } = new(null);

    public static PlayerIdentity Seeded(int seed) => new(new Random(seed));

    public static PlayerIdentity For(int? seed) => seed is { } value ? Seeded(value) : Secure;

    public string NewId()
    {
        if (_seeded is null)
            return RandomNumberGenerator.GetHexString(ID_HEX_DIGITS, lowercase: true);
        Span<byte> bits = stackalloc byte[ID_HEX_DIGITS / 2];
        lock (_gate)
            _seeded.NextBytes(bits);
        return Convert.ToHexStringLower(bits);
    }

    /// <summary>The public name a player has until they choose one, e.g. "Player48213".</summary>
    public string DefaultName()
    {
        int number;
        if (_seeded is null)
        {
            number = RandomNumberGenerator.GetInt32(10_000, 100_000);
        }
        else
        {
            lock (_gate)
                number = _seeded.Next(10_000, 100_000);
        }

        return "Player" + number.ToString(CultureInfo.InvariantCulture);
    }
}
