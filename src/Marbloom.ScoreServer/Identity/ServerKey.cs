using System.Security.Cryptography;
using System.Text;
using Marbloom.ScoreServer.Storage.Sqlite;

namespace Marbloom.ScoreServer.Identity;

/// <summary>
/// The key that tags identities and makes public ids. It lives in the database beside the players it names, drawn
/// once from the cryptographic random source; a seeded host derives it from the seed, so its runs repeat.
/// </summary>
internal static class ServerKey
{
    private const string NAME = "identity";
    private const int BYTES = 32;

    public static byte[] FromSeed(int seed) => SHA256.HashData(Encoding.UTF8.GetBytes("marbloom-identity-seed-" + seed));

    public static byte[] For(ScoreDatabase database, int? seed)
    {
        if (seed is { } value)
            return FromSeed(value);
        using var connection = database.Connect();
        using var transaction = connection.BeginTransaction();
        using (var insert = transaction.Command("INSERT OR IGNORE INTO server_keys (name, value) VALUES ($name, $value)",
            ("$name", NAME), ("$value", RandomNumberGenerator.GetBytes(BYTES))))
            insert.ExecuteNonQuery();
        using var read = transaction.Command("SELECT value FROM server_keys WHERE name = $name", ("$name", NAME));
        var key = (byte[])read.ExecuteScalar()!;
        transaction.Commit();
        return key;
    }
}
