using Marbloom.ScoreServer;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Storage.Sqlite;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.Bench;

/// <summary>
/// Score databases filled with players in one transaction: every player has an all-time and a this-week score, half a
/// last-week one. Each size is seeded once per run into a template file that every benchmark case copies, since
/// seeding a million players takes far longer than copying the file. The ids are the server's own, tagged with the key
/// stored in the file, so requests take the path of real players, and the file holds the round tickets' key too, so
/// a benchmark can sign tickets the server takes.
/// </summary>
internal static class ScoreServerLoadSeed
{
    private static readonly Dictionary<int, (string Path, string[] Ids, byte[] RoundKey)> TEMPLATES = [];
    private static readonly Lazy<string> TEMPLATE_FOLDER = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-load-template-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    });

    /// <summary>Copies a database of <paramref name="count"/> players seeded this week to <paramref name="databasePath"/>; returns their ids and the round key.</summary>
    public static (string[] Ids, byte[] RoundKey) CopyTo(string databasePath, int count)
    {
        if (!TEMPLATES.TryGetValue(count, out var template))
        {
            var path = Path.Combine(TEMPLATE_FOLDER.Value, $"players-{count}.db");
            var (ids, roundKey) = Seed(path, count, seed: 4);
            template = (path, ids, roundKey);
            TEMPLATES[count] = template;
        }

        File.Copy(template.Path, databasePath);
        return (template.Ids, template.RoundKey);
    }

    private static (string[] Ids, byte[] RoundKey) Seed(string databasePath, int count, int seed)
    {
        var week = new TournamentCalendar(WeeklyReset.Default).WeekAt(TimeProvider.System.GetUtcNow()).Number;
        var random = new Random(seed);
        var ids = new string[count];
        using var database = ScoreDatabase.Open(databasePath, TimeProvider.System, _ => { });
        var identities = new PlayerIdentity(ServerKey.For(database, null), null);
        var roundKey = ServerKey.For(database, null, ServerKey.ROUNDS);
        using (var connection = database.Connect())
        using (var transaction = connection.BeginTransaction())
        {
            using var player = transaction.Prepared("""
                INSERT INTO players (id, name, country, premium, score1, score1_reached, created)
                VALUES ($id, $name, 'us', 1, $score, $reached, 0)
                """, "$id", "$name", "$score", "$reached");
            using var weekly = transaction.Prepared("""
                INSERT INTO weekly_scores (week, player_id, score, reached) VALUES ($week, $id, $score, $reached)
                """, "$week", "$id", "$score", "$reached");
            for (var i = 0; i < count; i++)
            {
                ids[i] = identities.NewId();
                player.Run(ids[i], "Seed" + i, random.Next(1, 1_000_000), random.NextInt64(1, 1_000_000_000));
                weekly.Run(week, ids[i], random.Next(1, 100_000), random.NextInt64(1, 1_000_000_000));
                if (i % 2 == 0)
                    weekly.Run(week - 1, ids[i], random.Next(1, 100_000), random.NextInt64(1, 1_000_000_000));
            }

            transaction.Commit();
        }

        using (var connection = database.Connect())
        using (var checkpoint = connection.CreateCommand())
        {
            // Folds the journal into the file, so a copy of the file alone holds every player.
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            checkpoint.ExecuteNonQuery();
        }

        return (ids, roundKey);
    }
}
