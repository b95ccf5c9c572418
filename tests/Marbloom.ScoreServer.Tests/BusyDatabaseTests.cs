using System.Diagnostics;
using System.Net;
using Marbloom.ScoreServer.Http;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Tests;

public sealed class BusyDatabaseTests
{
    [Fact]
    public async Task A_write_lock_held_from_outside_gives_503_with_retry_after_within_the_busy_timeout_and_looks_go_on()
    {
        await using var server = await TestScoreServer.StartAsync();
        var id = await server.AddPlayerAsync("Ann", weekly: 100, best: 100);

        // Without pooling, disposing the connection really closes it, so no idle handle keeps the
        // database file open.
        using (var outside = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = server.DatabasePath, Pooling = false }.ToString()))
        {
            outside.Open();
            using var transaction = outside.BeginTransaction();
            using (var write = outside.CreateCommand())
            {
                write.Transaction = transaction;
                write.CommandText = "UPDATE players SET name = 'Outside' WHERE id = $id";
                write.Parameters.AddWithValue("$id", id);
                write.ExecuteNonQuery();
            }

            var clock = Stopwatch.StartNew();
            // ToList starts all three requests now; left lazy, the query would send nothing until
            // WhenAll enumerated it, after the look.
            var submissions = Enumerable.Range(1, 3).Select(i => server.SendAsync(TestScoreServer.SetPlayerQuery(id, 200 + i, 200 + i, "Ann"))).ToList();
            var look = await server.GetPlayerAsync(id);
            var answers = await Task.WhenAll(submissions);
            var waited = clock.Elapsed;

            Assert.Equal(100, look.ThisWeekScore);
            Assert.All(answers, answer =>
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
                Assert.NotNull(answer.Headers.RetryAfter?.Delta);
            });
            // The lower bound shows that the server waited for the lock instead of failing at
            // once.
            Assert.InRange(waited, TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(20));
            transaction.Rollback();
        }

        var after = await server.SetPlayerAsync(id, weekly: 300, best: 300, name: "Ann");
        Assert.Equal(("Ann", 300), (after.Name, after.ThisWeekScore));
        Assert.Contains(server.Lines, line => line.Contains("found the database busy", StringComparison.Ordinal));
    }
}
