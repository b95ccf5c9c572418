using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Marbloom.ScoreServer.Identity;

/// <summary>
/// Identities the server recognises without storing them: 80 random bits and a 48-bit tag keyed with the server's key,
/// as 32 lower-case hex digits. A fresh id costs no row until its first submission. Other players are shown under a
/// public id, a keyed hash of the private one, so a leaderboard never hands out the credential of the players on it.
/// A seeded generator gives the same identities in the same order on every run, for a host whose runs must repeat; it
/// is never used by a server that players share.
/// </summary>
internal sealed class PlayerIdentity
{
    public const int ID_HEX_DIGITS = 32;

    private const int RANDOM_BYTES = 10;
    private const int TAG_BYTES = ID_HEX_DIGITS / 2 - RANDOM_BYTES;

    private static readonly byte[] TAG_PURPOSE = "tag:"u8.ToArray();
    private static readonly byte[] PUBLIC_PURPOSE = "public:"u8.ToArray();
    private static readonly byte[] NAME_PURPOSE = "name:"u8.ToArray();

    private readonly byte[] _key;
    private readonly Random? _seeded;
    private readonly Lock _gate = new();

    public PlayerIdentity(byte[] key, int? seed)
    {
        _key = key;
        _seeded = seed is { } value ? new Random(value) : null;
    }

    /// <summary>
    /// The seed of a seeded generator on a database that already holds <paramref name="storedPlayers"/> players: the
    /// run's own seed on an empty one, another sequence otherwise, so a restart on the same data hands out none of the
    /// identities its earlier runs gave (and a player never lands on a demo player's row), and still repeats itself.
    /// </summary>
    public static int SeedFor(int seed, long storedPlayers) =>
        storedPlayers == 0 ? seed : unchecked((seed * 486187739) + (int)(storedPlayers * 2654435761L) + 1);

    public string NewId()
    {
        Span<byte> id = stackalloc byte[ID_HEX_DIGITS / 2];
        var random = id[..RANDOM_BYTES];
        if (_seeded is null)
        {
            RandomNumberGenerator.Fill(random);
        }
        else
        {
            lock (_gate)
                _seeded.NextBytes(random);
        }

        Tag(random, id[RANDOM_BYTES..]);
        return Convert.ToHexStringLower(id);
    }

    /// <summary>Whether this server issued <paramref name="id"/>: 32 lower-case hex digits whose tag matches.</summary>
    public bool Issued(string id)
    {
        if (id.Length != ID_HEX_DIGITS || !id.All(char.IsAsciiHexDigitLower))
            return false;
        Span<byte> bytes = stackalloc byte[ID_HEX_DIGITS / 2];
        if (Convert.FromHexString(id, bytes, out _, out _) != System.Buffers.OperationStatus.Done)
            return false;
        Span<byte> expected = stackalloc byte[TAG_BYTES];
        Tag(bytes[..RANDOM_BYTES], expected);
        return CryptographicOperations.FixedTimeEquals(expected, bytes[RANDOM_BYTES..]);
    }

    /// <summary>The id other players see for <paramref name="id"/>: stable, 32 hex digits, and no way back to the private id.</summary>
    public string PublicId(string id)
    {
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Keyed(PUBLIC_PURPOSE, Encoding.UTF8.GetBytes(id), hash);
        return Convert.ToHexStringLower(hash[..(ID_HEX_DIGITS / 2)]);
    }

    /// <summary>The public name an identity has until its player chooses one, e.g. "Player48213", the same on every look.</summary>
    public string DefaultName(string id)
    {
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Keyed(NAME_PURPOSE, Encoding.UTF8.GetBytes(id), hash);
        var number = 10_000 + BinaryPrimitives.ReadUInt32LittleEndian(hash) % 90_000;
        return "Player" + number.ToString(CultureInfo.InvariantCulture);
    }

    private void Tag(ReadOnlySpan<byte> random, Span<byte> tag)
    {
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Keyed(TAG_PURPOSE, random, hash);
        hash[..tag.Length].CopyTo(tag);
    }

    private void Keyed(ReadOnlySpan<byte> purpose, ReadOnlySpan<byte> value, Span<byte> hash)
    {
        HMACSHA256.HashData(_key, [.. purpose, .. value], hash);
    }
}
