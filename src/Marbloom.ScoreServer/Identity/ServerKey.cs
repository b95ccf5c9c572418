using System.Security.Cryptography;
using System.Text;
using Marbloom.ScoreServer.Storage.Sqlite;

namespace Marbloom.ScoreServer.Identity;

/// <summary>
/// The server's keys: one tags identities and makes public ids, one signs round tickets. Each lives in the database
/// beside the players it serves, drawn once from the cryptographic random source; a seeded host derives them from the
/// seed, so its runs repeat. They are never logged or sent.
/// </summary>
internal static class ServerKey
{
    public const string IDENTITY = "identity";
    public const string ROUNDS = "rounds";

    public const int BYTES = 32;

    public static byte[] FromSeed(int seed, string name = IDENTITY) =>
        SHA256.HashData(Encoding.UTF8.GetBytes((name == IDENTITY ? "marbloom-identity-seed-" : "marbloom-" + name + "-seed-") + seed));

    public static byte[] For(ScoreDatabase database, int? seed, string name = IDENTITY)
    {
        if (seed is { } value)
            return FromSeed(value, name);
        using var connection = database.Connect();
        using var transaction = connection.BeginTransaction();
        using (var insert = transaction.Command("INSERT OR IGNORE INTO server_keys (name, value) VALUES ($name, $value)",
            ("$name", name), ("$value", RandomNumberGenerator.GetBytes(BYTES))))
            insert.ExecuteNonQuery();
        using var read = transaction.Command("SELECT value FROM server_keys WHERE name = $name", ("$name", name));
        var key = (byte[])read.ExecuteScalar()!;
        transaction.Commit();
        return key;
    }
}
