/*
 * Runs the tournament client against a raw server that picks its reply from a segment in the
 * request path. A test selects a failure by overriding the score server address, starts a request
 * and steps frames until the expected log line appears. SeedWithGoodAnswer first loads a good
 * record, so the asserts can compare the record, the settings and the counters with known values.
 * The later tests cover the timing of fetches, where the fixture's clock decides the five-second
 * hold and stepped frames decide the delay after focus returns.
 */
using Marbloom.Game.Frame;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>Servers that fail in the ways real ones do: down, hung, or answering something that is not a record.</summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class TournamentClientFailureTests : IDisposable
{
    private const string RECORD = """{ "id": "abc", "name": "Ada", "week": 7, "thisWeekRank": 1, "thisWeekBest": [ { "id": "abc", "name": "Ada", "score": 5 } ] }""";

    /// <summary>
    /// A path that matches no arm, such as "/hang/", yields null, and the hang case counts on
    /// getting no answer until its timeout.
    /// </summary>
    private readonly RawHttpServer _server = new(requestLine => requestLine switch
    {
        _ when requestLine.Contains("/good/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", RECORD),
        _ when requestLine.Contains("/garbage/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", "<html>Bad gateway</html>"),
        _ when requestLine.Contains("/wrongshape/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", """{ "id": "abc", "week": "seven" }"""),
        _ when requestLine.Contains("/empty/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", string.Empty),
        _ when requestLine.Contains("/forbidden/", StringComparison.Ordinal) => RawHttpServer.Response(403, "Forbidden", "{}"),
        _ => null,
    });

    public void Dispose() => _server.Dispose();

    private ClientFixture Start(string kind, TimeSpan? timeout = null) => new(_server.BaseAddress + "/" + kind, timeout);

    /// <summary>Puts a known record and known settings in place, so a failure can be shown to leave them alone.</summary>
    private void SeedWithGoodAnswer(ClientFixture fixture)
    {
        // Waiting for a count of exactly 1 needs a fixture that has loaded nothing yet. The weekly
        // score is set after the answer, because an answer with a new week resets it to zero. The
        // ten seconds then clear the hold, so the test's own fetch is let through.
        BuildSettings.OverrideScoreServer(_server.BaseAddress + "/good");
        fixture.Client.GetPlayer();
        fixture.StepUntil(() => fixture.Loaded == 1);
        Settings.SetWeeklyScore(40);
        fixture.Clock.Advance(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// The expected texts are partial, and the 0.5 s in the hang case is the timeout the test
    /// passes to Start.
    /// </summary>
    public static TheoryData<string, string> FetchFailures => new()
    {
        { "down", "Connection error: " },
        { "hang", "Connection error: Request timeout: no answer within 0.5 s" },
        { "forbidden", "Connection error: HTTP/1.1 403 Forbidden" },
        { "garbage", "[Warning] Rejected player data (The player record is not valid JSON" },
        { "wrongshape", "[Warning] Rejected player data (week: expected a number" },
    };

    [Theory]
    [MemberData(nameof(FetchFailures))]
    public void A_failed_fetch_logs_why_and_leaves_the_record_and_settings_as_they_were(string kind, string logged)
    {
        using var fixture = Start(kind, TimeSpan.FromSeconds(0.5));
        SeedWithGoodAnswer(fixture);
        var record = fixture.Client.Player;
        // The down case uses loopback port 1, where no server is expected to listen, so the
        // connection itself fails.
        var address = kind == "down" ? "http://127.0.0.1:1" : _server.BaseAddress + "/" + kind;
        BuildSettings.OverrideScoreServer(address);

        fixture.Client.GetPlayer();
        // A failed fetch does not raise Loaded, so the wait is for the log line.
        fixture.StepUntil(() => fixture.Logged(logged));

        Assert.Same(record, fixture.Client.Player);
        // Two fetches began, the seed and the failing one, but just the seed loaded.
        Assert.Equal((1, 2), (fixture.Loaded, fixture.Loading));
        Assert.Equal(("abc", "Ada", 7, 40), (Settings.PublicId(), Settings.PublicName(), Settings.Week(), Settings.WeeklyScore()));
        Assert.Single(fixture.Lines, l => l.StartsWith("Received player data: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("forbidden")]
    [InlineData("down")]
    public void A_failed_submission_logs_connection_error_and_stores_nothing(string kind)
    {
        using var fixture = Start(kind);
        SeedWithGoodAnswer(fixture);
        BuildSettings.OverrideScoreServer(kind == "down" ? "http://127.0.0.1:1" : _server.BaseAddress + "/" + kind);

        fixture.Client.SendPlayer();
        // This matches a whole line, "Connection error." with a full stop, unlike the fetch's
        // message, which goes on with a reason.
        fixture.StepUntil(() => fixture.Lines.Contains("Connection error."));

        Assert.Equal(1, fixture.Loaded);
        Assert.Equal(("abc", 40), (Settings.PublicId(), Settings.WeeklyScore()));
    }

    [Fact]
    public void Fetches_are_held_back_for_five_seconds_of_the_device_clock()
    {
        using var fixture = Start("good");
        fixture.Client.GetPlayer();
        fixture.Clock.Advance(TimeSpan.FromSeconds(3));
        fixture.Client.GetPlayer();
        Assert.Equal(1, fixture.Loading);
        Assert.Contains("GetPlayer was called recently, quitting ", fixture.Lines);

        // Three and two seconds make five since the first fetch, and the call is let through, so
        // the refused call at three seconds did not restart the hold.
        fixture.Clock.Advance(TimeSpan.FromSeconds(2));
        fixture.Client.GetPlayer();
        Assert.Equal(2, fixture.Loading);
        Assert.Equal(2, fixture.Lines.Count(l => l.StartsWith("Getting player: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Regaining_focus_fetches_after_half_a_second_and_twice_within_five_seconds_fetches_once()
    {
        using var fixture = Start("good");
        var app = fixture.Runtime.Application;
        app.SetFocus(false);
        app.SetFocus(true);
        // The delay is half a second, or 30 frames at 60 a second: nothing has started after 29,
        // and the next step starts the fetch.
        fixture.Runtime.Loop.StepFrames(29);
        Assert.Equal(0, fixture.Loading);
        fixture.Runtime.Loop.Step();
        Assert.Equal(1, fixture.Loading);

        // With two more seconds on the clock the delayed call still runs, but the hold stops it,
        // so Loading stays at 1.
        fixture.Clock.Advance(TimeSpan.FromSeconds(2));
        app.SetFocus(false);
        app.SetFocus(true);
        fixture.Runtime.Loop.StepFrames(31);

        Assert.Equal(1, fixture.Loading);
        Assert.Contains("GetPlayer was called recently, quitting ", fixture.Lines);
    }

    [Fact]
    public void Marking_a_hacker_changes_nothing()
    {
        using var fixture = Start("good");
        var lines = fixture.Lines.Count;
        // The routine is an enumerator, so it is stepped by hand; it ends on the first step
        // without logging or storing anything.
        var routine = fixture.Client.MarkHacker("someone", hacker: true);

        Assert.False(routine.MoveNext());
        Assert.Equal(lines, fixture.Lines.Count);
        Assert.Null(fixture.Client.Player);
        Assert.Equal(string.Empty, Settings.PublicId());
    }
}
