using System.Security.Cryptography;
using Marbloom.ScoreServer;
using Microsoft.Data.Sqlite;

namespace Marbloom.Bench;

/// <summary>Fills a score database with players in one transaction: every player has an all-time and a this-week score, half a last-week one.</summary>
internal static class ScoreServerLoadSeed
{
    public static string[] Players(string databasePath, int count, int week, int seed)
    {
        var random = new Random(seed);
        var ids = new string[count];
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var player = transaction.Prepared("""
            INSERT INTO players (id, name, country, premium, score1, score1_reached, created)
            VALUES ($id, $name, 'us', 1, $score, $reached, 0)
            """, "$id", "$name", "$score", "$reached");
        using var weekly = transaction.Prepared("""
            INSERT INTO weekly_scores (week, player_id, score, reached) VALUES ($week, $id, $score, $reached)
            """, "$week", "$id", "$score", "$reached");
        for (var i = 0; i < count; i++)
        {
            ids[i] = RandomNumberGenerator.GetHexString(32, lowercase: true);
            player.Run(ids[i], "Seed" + i, random.Next(1, 1_000_000), random.NextInt64(1, 1_000_000_000));
            weekly.Run(week, ids[i], random.Next(1, 100_000), random.NextInt64(1, 1_000_000_000));
            if (i % 2 == 0)
                weekly.Run(week - 1, ids[i], random.Next(1, 100_000), random.NextInt64(1, 1_000_000_000));
        }

        transaction.Commit();
        return ids;
    }
}
