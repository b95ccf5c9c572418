using Marbloom.ScoreServer.Identity;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// Fills an empty database with made-up players who scored this week and the week before, with varied names and
/// countries, so a fresh game has leaderboards to show. A database that already has players is left alone.
/// </summary>
internal static class DemoPlayers
{
    private static readonly string[] _names =
    [
        "Zoë", "Łukasz", "Søren", "Émilie", "Jürgen", "Αλέξης", "Дмитрий", "さくら", "민준", "李娜", "王芳", "Mateo",
        "Aylin", "Giulia", "Joana", "Sven", "Chloé", "Ömer", "Björk", "Ana Sofía", "Kenji", "Olga", "Pieter", "Lucía",
        "Marble Queen", "Noah", "Inès", "Håkon", "Zeynep", "Yuki", "Ivan", "Mia", "Tomás", "Eero", "Nadia", "Liam",
    ];

    private static readonly string[] _countries =
    [
        "de", "pl", "dk", "fr", "at", "gr", "ru", "jp", "kr", "cn", "tw", "es", "tr", "it", "pt", "se", "be", "is",
        "mx", "nl", "br", "ua", "ca", "ar", "no", "ch", "us", "gb", "fi", "ie", "au", "nz",
    ];

    /// <param name="seed">Drives the made-up scores and countries; by default the count, so a fresh database looks the same each time.</param>
    /// <returns>How many players were added: <paramref name="count"/>, or 0 when the database had players already.</returns>
    public static int SeedIfEmpty(ScoreDatabase database, int count, int week, TimeProvider clock, PlayerIdentity identities, int? seed = null)
    {
        if (count <= 0)
            return 0;
        using var connection = database.Connect();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "SELECT EXISTS (SELECT 1 FROM players)";
            if (Convert.ToInt64(check.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) != 0)
                return 0;
        }

        var random = new Random(seed ?? count);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var transaction = connection.BeginTransaction();
        using var player = transaction.Prepared("""
            INSERT INTO players (id, name, country, premium, score1, score1_reached, created)
            VALUES ($id, $name, $country, $premium, $score, $reached, $reached)
            """, "$id", "$name", "$country", "$premium", "$score", "$reached");
        using var weekly = transaction.Prepared("INSERT INTO weekly_scores (week, player_id, score, reached) VALUES ($week, $id, $score, $reached)",
            "$week", "$id", "$score", "$reached");
        for (var i = 0; i < count; i++)
        {
            var id = identities.NewId();
            var name = _names[i % _names.Length] + (i >= _names.Length ? " " + (i / _names.Length + 1) : string.Empty);
            var reached = now - random.NextInt64(1, 6 * 24 * 3600 * 1000L);
            var thisWeek = random.Next(0, 4) == 0 ? 0 : random.Next(40, 4000);
            var lastWeek = random.Next(0, 3) == 0 ? 0 : random.Next(40, 4000);
            var best = Math.Max(Math.Max(thisWeek, lastWeek), random.Next(100, 6000));
            player.Run(id, name, _countries[random.Next(_countries.Length)], random.Next(0, 5) == 0 ? 1 : 0, best, reached);
            if (thisWeek > 0)
                weekly.Run(week, id, thisWeek, reached);
            if (lastWeek > 0)
                weekly.Run(week - 1, id, lastWeek, reached - (7 * 24 * 3600 * 1000L));
        }

        transaction.Commit();
        return count;
    }
}
