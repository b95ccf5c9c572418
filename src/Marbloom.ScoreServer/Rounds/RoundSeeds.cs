using System.Buffers.Binary;
using System.Security.Cryptography;
using Marbloom.ScoreServer.Identity;

namespace Marbloom.ScoreServer.Rounds;

/// <summary>
/// The seeds rounds are dealt from: from the cryptographic random source, so no one can know a ticket's board before
/// it is issued, or, for a seeded host, from a seeded sequence, so its runs repeat.
/// </summary>
internal sealed class RoundSeeds
{
    /// <summary>Keeps a seeded host's round seeds apart from its identities, which start from the same seed.</summary>
    private const int ROUNDS_SALT = 0x5EED_0004;

    private readonly Random? _seeded;
    private readonly Lock _gate = new();

    /// <param name="storedRounds">
    /// The rounds the store holds already: a restart on the same data starts another sequence, as identities do (see
    /// <see cref="PlayerIdentity.SeedFor"/>), so it does not issue again the tickets its earlier runs used.
    /// </param>
    public RoundSeeds(int? seed, long storedRounds)
    {
        _seeded = seed is { } value ? new Random(PlayerIdentity.SeedFor(value ^ ROUNDS_SALT, storedRounds)) : null;
    }

    public int Next()
    {
        if (_seeded is null)
        {
            Span<byte> bytes = stackalloc byte[sizeof(int)];
            RandomNumberGenerator.Fill(bytes);
            return BinaryPrimitives.ReadInt32LittleEndian(bytes);
        }

        lock (_gate)
            return (int)_seeded.NextInt64(int.MinValue, (long)int.MaxValue + 1);
    }
}
