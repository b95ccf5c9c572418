/*
 * Checks that answers which are redirects, are no player record or are far too large cannot spoil
 * what the client has stored. One raw server picks its answer by a word in the request path, and a
 * second one records whether a redirect was followed. Seeded loads the good record first, so there
 * is something to lose; each test then points the client at another path with OverrideScoreServer
 * and sends one more request. Refused answers must leave the settings as they were, while an
 * accepted oversized record must arrive cut.
 */
using System.Collections.Concurrent;
using System.Text;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// A score server that answers what an attacker or a broken proxy would: redirects elsewhere, JSON that is no record,
/// texts of any length. Each case checks the stored settings afterwards.
/// </summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class HostileServerTests : IDisposable
{
    /// <summary>
    /// Its id, name and week are the values that the tests expect to find unchanged after a refused
    /// answer.
    /// </summary>
    private const string GOOD = """{ "id": "abc", "name": "Ada", "week": 7, "thisWeekRank": 1, "thisWeekBest": [ { "id": "abc", "name": "Ada", "score": 5 } ] }""";

    private static readonly string _longName = new('N', 100_000);
    /// <summary>
    /// 1,303 characters but only three text elements, so a limit that counts elements alone would
    /// let it through.
    /// </summary>
    private static readonly string _manyMarks = "a" + new string('\u0301', 1300) + "bc";

    /// <summary>
    /// Built once, because the same text is both sent and compared with the start of the log line.
    /// </summary>
    private static readonly string _floodOfRows = ManyRows(100_000);

    /// <summary>
    /// Has to stay empty: any entry means that a redirect was followed.
    /// </summary>
    private readonly ConcurrentQueue<string> _elsewhereRequests = new();
    private readonly RawHttpServer _elsewhere;
    private readonly RawHttpServer _server;

    public HostileServerTests()
    {
        // Answers with a valid record on purpose: a client that followed the redirect would store
        // this id, and the check of the settings would show it as well.
        _elsewhere = new RawHttpServer(line =>
        {
            _elsewhereRequests.Enqueue(line);
            return RawHttpServer.Response(200, "OK", """{ "id": "other", "name": "Mallory", "week": 99 }""");
        });
        // The word comes from the address set by the test, so the arm and the test's path have to
        // match. The "rows" answer has one row more than allowed, the smallest count that is
        // refused. In "surrogate" the escape is correct JSON syntax, but half a surrogate pair is
        // no valid text.
        _server = new RawHttpServer(line => line switch
        {
            _ when line.Contains("/good/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", GOOD),
            _ when line.Contains("/redirect/", StringComparison.Ordinal) => Redirect(_elsewhere.BaseAddress + "/x"),
            _ when line.Contains("/error/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", """{"error":"database is locked"}"""),
            _ when line.Contains("/emptyid/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", """{ "id": "", "week": 9 }"""),
            _ when line.Contains("/longid/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", $$"""{ "id": "{{new string('a', 65)}}", "week": 9 }"""),
            _ when line.Contains("/oddid/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", """{ "id": "abc/../x", "week": 9 }"""),
            _ when line.Contains("/huge/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", HugeRecord()),
            _ when line.Contains("/surrogate/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", """{ "id": "abc", "week": 9, "thisWeekBest": [ { "id": "r", "name": "\ud800", "score": 1 } ] }"""),
            _ when line.Contains("/rows/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", ManyRows(ServerText.MAX_ROWS + 1)),
            _ when line.Contains("/flood/", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", _floodOfRows),
            _ => null,
        });
    }

    public void Dispose()
    {
        _server.Dispose();
        _elsewhere.Dispose();
    }

    /// <summary>
    /// Written out by hand because a redirect needs a Location header; the empty line ends the
    /// headers, and a length of 0 says that no body follows.
    /// </summary>
    private static byte[] Redirect(string location) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    /// <summary>
    /// Keeps the valid id and a whole-number week, so the record is accepted and its long texts
    /// reach the cutting. With two dollar signs only doubled braces insert values; single ones are
    /// JSON.
    /// </summary>
    private static string HugeRecord() =>
        $$"""
        { "id": "abc", "name": "{{_longName}}", "country": "{{new string('d', 5000)}}", "week": 7, "weekEnd": "{{new string('9', 5000)}}",
          "thisWeekRank": 1,
          "thisWeekNeighbors": [ { "id": "abc", "name": "{{_manyMarks}}", "score": 5 }, { "id": "{{new string('z', 5000)}}", "name": "{{_longName}}", "score": 4 } ] }
        """;

    private static string ManyRows(int count) =>
        """{ "id": "abc", "week": 8, "allTimeBest": [""" + string.Join(",", Enumerable.Repeat("""{ "id": "r", "name": "r", "score": 1 }""", count)) + "] }";

    /// <summary>
    /// The weekly score is set after the load, so the 40 is a local value that a wrongly accepted
    /// answer could wipe. The clock then moves on, so the next request is not made at the same
    /// instant as the first. The caller disposes the fixture.
    /// </summary>
    private ClientFixture Seeded()
    {
        var fixture = new ClientFixture(_server.BaseAddress + "/good");
        fixture.Client.GetPlayer();
        fixture.StepUntil(() => fixture.Loaded == 1);
        Settings.SetWeeklyScore(40);
        fixture.Clock.Advance(TimeSpan.FromSeconds(10));
        return fixture;
    }

    /// <summary>
    /// Each text is only a part of the expected line where the rest varies: the "surrogate" text
    /// stops at the bracket, before the detail of the error.
    /// </summary>
    public static TheoryData<string, string> RefusedAnswers => new()
    {
        { "redirect", "Connection error: Redirect refused: HTTP/1.1 302 Found" },
        { "error", "[Warning] Rejected player data (id: expected 1 to 64 ASCII letters and digits): {\"error\":\"database is locked\"}" },
        { "emptyid", "[Warning] Rejected player data (id: expected 1 to 64 ASCII letters and digits)" },
        { "longid", "[Warning] Rejected player data (id: expected 1 to 64 ASCII letters and digits)" },
        { "oddid", "[Warning] Rejected player data (id: expected 1 to 64 ASCII letters and digits)" },
        { "rows", "[Warning] Rejected player data (allTimeBest: more than 100 rows.)" },
        { "surrogate", "[Warning] Rejected player data (thisWeekBest[0].name: not a valid text (" },
    };

    [Theory]
    [MemberData(nameof(RefusedAnswers))]
    public void A_refused_fetch_answer_wipes_nothing_stored_and_a_redirect_is_never_followed(string kind, string logged)
    {
        using var fixture = Seeded();
        // Held for a comparison by reference, which also catches a record replaced by an equal
        // one.
        var record = fixture.Client.Player;
        // Overrides the address after seeding, so the first load still came from the good path.
        BuildSettings.OverrideScoreServer(_server.BaseAddress + "/" + kind);

        fixture.Client.GetPlayer();
        fixture.StepUntil(() => fixture.Logged(logged));

        Assert.Same(record, fixture.Client.Player);
        Assert.Equal(1, fixture.Loaded);
        Assert.Equal(("abc", "Ada", 7, 40), (Settings.PublicId(), Settings.PublicName(), Settings.Week(), Settings.WeeklyScore()));
        Assert.Empty(_elsewhereRequests);
    }

    [Fact]
    public void A_redirected_submission_is_a_connection_error_and_the_signed_address_goes_nowhere_else()
    {
        using var fixture = Seeded();
        BuildSettings.OverrideScoreServer(_server.BaseAddress + "/redirect");

        fixture.Client.SendPlayer();
        // Contains on the list compares whole lines, so the longer "Connection error: Redirect
        // refused" of a fetch would not end this wait.
        fixture.StepUntil(() => fixture.Lines.Contains("Connection error."));

        Assert.Equal(("abc", 7, 40), (Settings.PublicId(), Settings.Week(), Settings.WeeklyScore()));
        Assert.Empty(_elsewhereRequests);
    }

    [Fact]
    public void Texts_of_any_length_are_cut_before_they_are_stored_or_kept_and_the_log_keeps_300_characters()
    {
        using var fixture = Seeded();
        BuildSettings.OverrideScoreServer(_server.BaseAddress + "/huge");

        fixture.Client.GetPlayer();
        fixture.StepUntil(() => fixture.Loaded == 2);

        var player = fixture.Client.Player!;
        Assert.Equal(new string('N', 20), Settings.PublicName());
        Assert.Equal(new string('N', 20), player.name);
        Assert.Equal(ServerText.MAX_COUNTRY_LENGTH, player.country.Length);
        Assert.Equal(ServerText.MAX_WEEK_END_LENGTH, player.weekEnd.Length);
        // One base letter with 1,300 marks is one element, but far too long for a name: it goes whole, and the rest stays.
        Assert.Equal("bc", player.thisWeekNeighbors[0].name);
        Assert.Equal(new string('N', 20), player.thisWeekNeighbors[1].name);
        // The id of a row is cut to the limit, whereas the record's own id is refused when it is
        // too long, as the "longid" case shows.
        Assert.Equal(ServerText.MAX_ID_LENGTH, player.thisWeekNeighbors[1].id.Length);
        // The load in Seeded logs such a line too; the run of N picks out the one for the
        // oversized answer.
        var logged = Assert.Single(fixture.Lines, l => l.StartsWith("Received player data: ", StringComparison.Ordinal) && l.Contains("NNNN", StringComparison.Ordinal));
        // The prefix has 22 characters, then come 300 of the answer and one for the ellipsis: 323
        // in all.
        Assert.Equal("Received player data: ".Length + 300 + 1, logged.Length);
        Assert.EndsWith("…", logged, StringComparison.Ordinal);
    }

    [Fact]
    public void A_hundred_thousand_row_answer_is_refused_and_its_log_line_keeps_300_characters_of_it()
    {
        using var fixture = Seeded();
        // Marks where the log stood, so the sum below covers only what this answer caused.
        var before = fixture.Lines.Count;
        BuildSettings.OverrideScoreServer(_server.BaseAddress + "/flood");

        fixture.Client.GetPlayer();
        fixture.StepUntil(() => fixture.Logged("[Warning] Rejected player data"));

        var logged = Assert.Single(fixture.Lines, l => l.StartsWith("[Warning] Rejected player data", StringComparison.Ordinal));
        Assert.Equal("[Warning] Rejected player data (allTimeBest: more than 100 rows.): " + _floodOfRows[..300] + "…", logged);
        // Each row takes 38 characters and a comma, so the answer has about 3.9 million; the limit
        // shows that no other line carries it into the log.
        Assert.InRange(fixture.Lines.Skip(before).Sum(l => l.Length), 0, 2_000);
        Assert.Equal(1, fixture.Loaded);
        Assert.Equal(("abc", "Ada", 7, 40), (Settings.PublicId(), Settings.PublicName(), Settings.Week(), Settings.WeeklyScore()));
    }
}
