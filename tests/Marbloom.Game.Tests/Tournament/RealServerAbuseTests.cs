/*
 * Runs the game client against the real score server and compares the server's database and the
 * client's settings before and after. InitializeAsync starts the server with demo players and then
 * the client, which needs the address the server was given. Answered sends one request and waits
 * until its answer is taken in, and Rows reads the tables as plain strings, so a test can subtract
 * one snapshot from another. One test submits under an id taken from the leaderboard, the other
 * loads an oversized name from a second server and then submits it to the real one.
 */
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using Marbloom.ScoreServer;
using Marbloom.TestSupport;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// The real game client used against the real score server as an attacker or a hostile answer would use it; each case
/// reads the server's database and the client's stored settings afterwards.
/// </summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class RealServerAbuseTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-abuse-").FullName;
    private ScoreServerHost _server = null!;
    private ClientFixture _game = null!;

    private string Database => Path.Combine(_folder, "scores.db");

    /// <summary>
    /// The fixed clock keeps the server in one week, and the fixed seed is there to give the same
    /// demo players on each run.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await ScoreServerHost.StartAsync(new ScoreServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = Database,
            // These tests weigh the client's score submissions, which no verified round caps here.
            VerifiedRounds = false,
            Clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero)),
            SeedDemoPlayers = 5,
            Seed = 4,
        }, CancellationToken.None);
        _game = new ClientFixture(_server.BaseAddress.ToString());
    }

    /// <summary>
    /// The client stops before the server it talks to. Pooled SQLite connections can keep the
    /// database file open after the server has stopped, so the pools are cleared before the folder
    /// is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The count is read before the request, so only a new answer ends the wait. Usable just for
    /// requests that should succeed, as a refused answer does not raise Loaded.
    /// </summary>
    private void Answered(Action request)
    {
        var before = _game.Loaded;
        _game.Clock.Advance(TimeSpan.FromSeconds(6));
        request();
        _game.StepUntil(() => _game.Loaded > before);
    }

    /// <summary>Every player row as "id name premium score1..score4", and every weekly score as "week id score".</summary>
    private List<string> Rows()
    {
        // Opened read-only and outside the pool, because the server is still running on this file
        // and the connection should be gone once the method returns.
        using var connection = new SqliteConnection($"Data Source={Database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        var rows = new List<string>();
        // In SQLite || gives NULL as soon as one operand is NULL, and GetString would then throw,
        // so the columns have to be filled. The ordering makes the list the same for the same
        // data.
        foreach (var query in new[]
        {
            "SELECT id || ' ' || name || ' ' || premium || ' ' || score1 || ' ' || score2 || ' ' || score3 || ' ' || score4 FROM players ORDER BY id",
            "SELECT week || ' ' || player_id || ' ' || score FROM weekly_scores ORDER BY week, player_id",
        })
        {
            using var command = connection.CreateCommand();
            command.CommandText = query;
            using var reader = command.ExecuteReader();
            while (reader.Read())
                rows.Add(reader.GetString(0));
        }

        return rows;
    }

    [Fact]
    public void A_client_that_takes_the_leaders_row_id_as_its_own_changes_nobodys_record()
    {
        Answered(_game.Client.GetPlayer);
        var leader = _game.Client.Player!.thisWeekBest[0];
        // Taken after the fetch, so the difference below holds only what the submission changed.
        var before = Rows();

        // The takeover through the game itself: the shown id stored as the identity, a new name and a forged score.
        Settings.SetPublicId(leader.id);
        Settings.SetPublicName("PWNED");
        Settings.SetWeeklyScore(2500);
        Settings.SetBestScore(2500);
        Answered(_game.Client.SendPlayer);

        var after = Rows();
        // Any earlier row that was changed or removed would be left over here, since a row is
        // compared as one whole string.
        Assert.Empty(before.Except(after));
        // Player rows begin with their id, so this shows that the id on the leaderboard is not one
        // under which a player is stored.
        Assert.DoesNotContain(after, row => row.StartsWith(leader.id, StringComparison.Ordinal));
        var own = Settings.PublicId();
        // The client has taken over the id from the server's answer in place of the one set above.
        Assert.NotEqual(leader.id, own);
        // The submission added just a weekly row and a player row. The best score lands in score1:
        // 2500 here, and 0 in the other test, which sets none.
        Assert.Equal([$"{Settings.Week()} {own} 2500", $"{own} PWNED 1 2500 0 0 0"], after.Except(before).Order(StringComparer.Ordinal));
        Assert.Equal(own, _game.Client.Player!.id);
        Assert.Equal(leader.name, _game.Client.Player.thisWeekBest.Single(row => row.id == leader.id).name);
    }

    [Fact]
    public void A_hundred_thousand_character_name_from_a_hostile_answer_is_cut_and_the_next_submission_lands()
    {
        // The first submission brings an id and a week from the server, which the oversized answer
        // then repeats so that it passes as this player's record.
        Settings.SetWeeklyScore(300);
        Answered(_game.Client.SendPlayer);
        var id = Settings.PublicId();
        var week = Settings.Week();
        using var hostile = new RawHttpServer(_ => RawHttpServer.Response(200, "OK",
            $$"""{ "id": "{{id}}", "name": "{{new string('N', 100_000)}}", "week": {{week}}, "thisWeekRank": 1 }"""));
        BuildSettings.OverrideScoreServer(hostile.BaseAddress);
        Answered(_game.Client.GetPlayer);
        // Each N is one text element, so the stored name has exactly the maximum number of them.
        Assert.Equal(new string('N', ServerText.MAX_NAME_ELEMENTS), Settings.PublicName());

        // Back to the real server with the same client, which now carries the cut name.
        BuildSettings.OverrideScoreServer(_server.BaseAddress.ToString());
        // Differs from the 300 sent earlier, so a weekly row with 400 can only come from the
        // second submission.
        Settings.SetWeeklyScore(400);
        Answered(_game.Client.SendPlayer);

        Assert.DoesNotContain(_game.Lines, line => line.StartsWith("Connection error", StringComparison.Ordinal));
        // The server holds the name just as the client cut it, so it did not refuse or shorten it
        // further.
        Assert.Contains($"{id} {new string('N', ServerText.MAX_NAME_ELEMENTS)} 1 0 0 0 0", Rows());
        Assert.Contains($"{week} {id} 400", Rows());
        Assert.Equal((id, new string('N', ServerText.MAX_NAME_ELEMENTS), 400), (Settings.PublicId(), Settings.PublicName(), _game.Client.Player!.thisWeekScore));
    }
}
