/*
 * Plays through losing the score server and getting it back, at the level of the client and of the
 * scene's widget and leaderboard. The server is either an address where none is expected or a raw
 * server whose _down flag switches it between 503 and a good record. Time moves only when a test
 * advances the fixture's clock, so retry delays are checked exactly and without real waiting.
 * Failures and fetches are counted from the client's log lines, which ties the helpers at the end
 * to their wording.
 */
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using Marbloom.TestSupport;
using static Marbloom.Game.Tests.Tournament.TournamentSceneFixture;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// Without a server: the widget and the leaderboard say so, show the boards kept from the last answer with their time,
/// and the client asks again further and further apart until the server answers, then sends what did not go.
/// </summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class OfflineBoardsTests : IDisposable
{
    /// <summary>
    /// The player is second behind one other, so the widget has both a row for the player and one
    /// before it to fill.
    /// </summary>
    private const string RECORD = """
        { "id": "abc", "name": "Ada", "week": 7, "thisWeekRank": 2, "thisWeekScore": 50,
          "thisWeekBest": [ { "id": "zed", "name": "Zed", "score": 90 }, { "id": "abc", "name": "Ada", "score": 50 } ],
          "thisWeekNeighbors": [ { "id": "zed", "name": "Zed", "score": 90 }, { "id": "abc", "name": "Ada", "score": 50 } ] }
        """;

    /// <summary>
    /// A loopback port on which no server is expected, so a request fails without an HTTP answer,
    /// unlike the 503 of the raw server.
    /// </summary>
    private const string DOWN = "http://127.0.0.1:1";

    private readonly List<string> _requests = [];
    private readonly RawHttpServer _server;
    /// <summary>
    /// Set by the test and read in the server's handler, hence volatile. The address stays the
    /// same, so the client sees one server go away and return.
    /// </summary>
    private volatile bool _down;

    public OfflineBoardsTests() => _server = new RawHttpServer(requestLine =>
    {
        // List is not made for concurrent use, so the test takes the same lock when it reads the
        // requests.
        lock (_requests)
            _requests.Add(requestLine);
        return _down ? RawHttpServer.Response(503, "Service Unavailable", "") : RawHttpServer.Response(200, "OK", RECORD);
    });

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Without_kept_boards_loading_shows_only_while_asking_then_the_offline_line()
    {
        using var scene = new TournamentSceneFixture(serverAddress: DOWN);
        scene.Menu.SceneObject.SetActive(true);
        scene.Runtime.Loop.Step();

        AssertWaiting(scene, loading: false);
        Assert.Equal("Offline: your scores are kept and sent when the server is back", scene.Text(WIDGET + "/Offline"));

        // Advancing by exactly the delay is enough for the next step to start the retry.
        scene.Clock.Advance(TournamentManager.FIRST_RETRY_DELAY);
        scene.Runtime.Loop.Step();
        Assert.True(scene.Client.IsFetching);
        AssertWaiting(scene, loading: true);

        scene.StepUntil(() => !scene.Client.IsFetching);
        AssertWaiting(scene, loading: false);
    }

    /// <summary>
    /// On the same day the line gives only the time; one day later it gives the date too.
    /// </summary>
    public static TheoryData<string, int, string> KeptBoardsLines => new()
    {
        { "en", 0, "Offline: showing the boards of 14:05; your scores are kept" },
        { "de", 0, "Offline: Bestenlisten von 14:05; deine Punkte bleiben erhalten" },
        { "en", 1, "Offline: showing the boards of 2026-12-23 14:05; your scores are kept" },
    };

    [Theory]
    [MemberData(nameof(KeptBoardsLines))]
    public void The_kept_boards_show_with_their_time_while_the_server_is_down(string language, int daysLater, string line)
    {
        var data = Directory.CreateTempSubdirectory("marbloom-offline-").FullName;
        try
        {
            var received = new DateTimeOffset(2026, 12, 23, 14, 5, 30, TimeSpan.Zero);
            // Disposed before the second scene opens, so the boards can reach that scene only
            // through the shared data folder.
            using (var online = new TournamentSceneFixture(serverAddress: _server.BaseAddress, dataDirectory: data, clock: received))
                online.StepUntil(() => online.Client.Player is not null);

            _down = true;
            // The clock stands 55 minutes after the answer, at 15:00:30, so a line with 14:05 must
            // come from the saved time and not from the present. The scene is disposed at the end
            // of the try block, before the folder is deleted.
            using var scene = new TournamentSceneFixture(language: language, serverAddress: _server.BaseAddress, dataDirectory: data,
                clock: received.AddDays(daysLater).AddMinutes(55));
            scene.Menu.SceneObject.SetActive(true);
            scene.Runtime.Loop.Step();

            // No answer has come in this run, so the rows checked below are the kept ones.
            Assert.Null(scene.Client.Player);
            Assert.Equal("Ada", scene.Row(WIDGET, "Me").NameLabel.Text);
            Assert.Equal("Zed", scene.Row(WIDGET, "BeforeMe").NameLabel.Text);
            Assert.Equal(line, scene.Text(WIDGET + "/OfflineNote"));
            Assert.False(scene.Find(WIDGET + "/ClickToSeeMore").ActiveSelf);
            Assert.Equal(line, scene.Text(CONTENT + "/OfflineNote"));
            Assert.True(scene.Find(CONTENT + "/OfflineNote").ActiveSelf);
            Assert.Equal("Zed", scene.Row(THIS_WEEK, "Row1").NameLabel.Text);
            Assert.False(scene.Find(CONTENT + "/ThisWeekTab/ThisWeekLoading").ActiveSelf);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Retries_wait_five_seconds_then_twice_as_long_each_time_up_to_five_minutes()
    {
        using var fixture = new ClientFixture(DOWN);
        fixture.Client.GetPlayer();
        fixture.StepUntil(() => Failures(fixture) == 1);

        var waits = new List<double>();
        // Each round starts with as many fetches as failures and adds one of both. The wait
        // doubles from 5 seconds: the sixth is 160, and the seventh would be 320 but is held at
        // 300.
        for (var failure = 1; failure <= 8; failure++)
        {
            var wait = (fixture.Client.RetryAt!.Value - fixture.Clock.GetUtcNow()).TotalSeconds;
            waits.Add(wait);
            // Stops a tenth of a second short, where three frames must not start a fetch; the
            // remaining tenth below makes it due.
            fixture.Clock.Advance(TimeSpan.FromSeconds(wait - 0.1));
            fixture.Runtime.Loop.StepFrames(3);
            Assert.Equal(failure, Fetches(fixture));

            fixture.Clock.Advance(TimeSpan.FromSeconds(0.1));
            fixture.StepUntil(() => Failures(fixture) == failure + 1);
            Assert.Equal(failure + 1, Fetches(fixture));
        }

        Assert.Equal([5, 10, 20, 40, 80, 160, 300, 300], waits);
        // The first request and the eight retries.
        Assert.Equal(9, fixture.Loading);
    }

    [Fact]
    public void When_the_server_is_back_the_boards_update_the_offline_state_ends_and_the_scores_that_did_not_go_are_sent()
    {
        _down = true;
        using var fixture = new ClientFixture(_server.BaseAddress);
        fixture.Client.GetPlayer();
        fixture.StepUntil(() => Failures(fixture) == 1);
        fixture.Client.SendPlayer();
        // The submission fails as well, which makes this the second failure in a row, with a wait
        // of 10 seconds.
        fixture.StepUntil(() => Failures(fixture) == 2);
        Assert.True(fixture.Client.IsOffline);

        _down = false;
        // Matches the wait after two failures; 5 seconds would not reach the retry.
        fixture.Clock.Advance(TimeSpan.FromSeconds(10));
        // Two answers are awaited: the repeated fetch and the repeated submission.
        fixture.StepUntil(() => fixture.Loaded == 2);

        Assert.False(fixture.Client.IsOffline);
        Assert.Null(fixture.Client.RetryAt);
        Assert.Equal("abc", fixture.Client.Boards!.id);
        // One submission was answered with 503 and one after the return.
        lock (_requests)
            Assert.Equal(2, _requests.Count(r => r.Contains(TournamentManager.SET_PLAYER_PATH, StringComparison.Ordinal)));
        // The saved form is the time in Unix seconds, a line break and the record. The clock has
        // not moved since the answer, so its present time is the saved one.
        Assert.StartsWith(fixture.Clock.GetUtcNow().ToUnixTimeSeconds() + "\n{", Settings.LastBoards(), StringComparison.Ordinal);

        // A new failure starts the waits over.
        _down = true;
        fixture.Clock.Advance(TournamentManager.REFRESH_INTERVAL);
        fixture.Client.GetPlayer();
        fixture.StepUntil(() => Failures(fixture) == 3);
        // Without the reset by the good answers this third failure would wait 20 seconds.
        Assert.Equal(fixture.Clock.GetUtcNow() + TournamentManager.FIRST_RETRY_DELAY, fixture.Client.RetryAt);
    }

    /// <summary>
    /// One row for each part that can be bad: no time line, a week that is text, a record without
    /// an id, and a time of twenty digits that overflows a 64-bit integer. The last carries the
    /// good record, so only the time can be the cause.
    /// </summary>
    public static TheoryData<string> DamagedKeptBoards => new()
    {
        "no time at all",
        "12\n{ \"id\": \"abc\", \"week\": \"seven\" }",
        "12\n{ \"name\": \"nobody\" }",
        "99999999999999999999\n" + RECORD,
    };

    [Theory]
    [MemberData(nameof(DamagedKeptBoards))]
    public void Damaged_kept_boards_are_dropped_with_one_log_line_and_the_game_goes_on_offline(string kept)
    {
        using var fixture = new ClientFixture(DOWN);
        // Stored before the step, because the step is where the kept boards are read and dropped.
        Settings.SetLastBoards(kept);
        fixture.Runtime.Loop.Step();

        Assert.Single(fixture.Lines, l => l.StartsWith("[Warning] The saved leaderboards are dropped (", StringComparison.Ordinal));
        Assert.Equal("", Settings.LastBoards());
        fixture.Client.GetPlayer();
        fixture.StepUntil(() => fixture.Client.IsOffline);
        // Boards stays null after the failed fetch too, so nothing of the damaged text is shown
        // while offline.
        Assert.Null(fixture.Client.Boards);
    }

    [Fact]
    public void An_answer_too_long_to_keep_is_used_but_not_kept()
    {
        using var fixture = new ClientFixture(DOWN);
        fixture.Runtime.Loop.Step();
        // Cuts off the closing brace, adds one more property and closes the object again, so the
        // text stays valid JSON. The padding alone has MAX_LENGTH characters, so the whole is over
        // the limit.
        var padded = RECORD.TrimEnd()[..^1] + ", \"padding\": \"" + new string('x', SavedBoards.MAX_LENGTH) + "\" }";

        // Called directly, without a server; true means that the record was accepted, even though
        // it is not kept.
        Assert.True(fixture.Client.SavePlayer(padded));

        Assert.Equal("abc", fixture.Client.Player!.id);
        Assert.Equal("", Settings.LastBoards());
        Assert.Contains(fixture.Lines, l => l.StartsWith("[Warning] The player record of ", StringComparison.Ordinal));
    }

    /// <summary>
    /// For scenes without kept boards: loading and offline exclude each other in both the widget
    /// and the leaderboard, and the note that belongs to kept boards stays hidden in either state.
    /// </summary>
    private static void AssertWaiting(TournamentSceneFixture scene, bool loading)
    {
        Assert.Equal(loading, scene.Find(WIDGET + "/Loading").ActiveSelf);
        Assert.Equal(!loading, scene.Find(WIDGET + "/Offline").ActiveSelf);
        Assert.False(scene.Find(WIDGET + "/OfflineNote").ActiveSelf);
        Assert.Equal(loading, scene.Find(CONTENT + "/ThisWeekTab/ThisWeekLoading").ActiveSelf);
        Assert.Equal(!loading, scene.Find(CONTENT + "/ThisWeekTab/ThisWeekOffline").ActiveSelf);
        Assert.False(scene.Find(CONTENT + "/OfflineNote").ActiveSelf);
    }

    private static int Failures(ClientFixture fixture) => fixture.Lines.Count(l => l.StartsWith("The score server did not answer", StringComparison.Ordinal));

    /// <summary>
    /// Counts fetches only; submissions are not meant to match this text.
    /// </summary>
    private static int Fetches(ClientFixture fixture) => fixture.Lines.Count(l => l.StartsWith("Getting player: ", StringComparison.Ordinal));
}
