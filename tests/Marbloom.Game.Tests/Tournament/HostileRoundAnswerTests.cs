/*
 * Feeds the client canned answers to its two round requests and checks the tickets held, the queue
 * of rounds, the log and the RoundAnswered event. Each case has a name that is the first segment
 * of the server address given to the client, and the handler of the raw server uses that segment
 * to look up the answer. Client therefore registers the answer first and builds the fixture
 * second. The ticket tests drive KeepSpareTickets and RefillTickets, and the submission test
 * queues a round and runs one pass of SendQueuedRounds.
 */
using System.Collections.Concurrent;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// Answers to NewRound and SubmitRound that a broken or hostile server gives: no ticket is kept from a bad one, and a
/// queued round leaves the queue only when the server has counted or refused it.
/// </summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class HostileRoundAnswerTests : IDisposable
{
    private const string ID = "0123456789abcdef0123456789abcdef";
    private const string RULES = "753af85d86f7";
    /// <summary>
    /// Has to lie after the fixture's clock, or the good ticket would be refused as over; the
    /// "past" case ends seven days earlier and is refused for just that.
    /// </summary>
    private const string WEEK_END = "2026-12-28-00-00+00:00";

    /// <summary>
    /// Keyed by case name. A test may replace an answer while the server is running, hence the
    /// concurrent type.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> _answers = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly RawHttpServer _server;

    public HostileRoundAnswerTests() =>
        _server = new RawHttpServer(line =>
        {
            _requests.Enqueue(line);
            // A request line such as "POST /used/scores/SubmitRound.php HTTP/1.1" gives the path
            // at index 1; splitting that at the slashes gives an empty text at 0 and the case name
            // "used" at 1.
            var path = line.Split(' ')[1];
            return _answers.TryGetValue(path.Split('/')[1], out var answer) ? answer : null;
        });

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The identity is set after the fixture is built, because Settings then works on that
    /// fixture's data. The caller owns the fixture and disposes it.
    /// </summary>
    private ClientFixture Client(string answerCase, byte[] answer)
    {
        _answers[answerCase] = answer;
        var game = new ClientFixture(_server.BaseAddress + "/" + answerCase);
        Settings.SetPublicId(ID);
        return game;
    }

    /// <summary>
    /// The reason phrase matters: the client's log repeats the status line, as in "HTTP/1.1 429
    /// Refused".
    /// </summary>
    private static byte[] Json(int status, string body) => RawHttpServer.Response(status, status == 200 ? "OK" : "Refused", body);

    /// <summary>
    /// The arguments are pieces of raw JSON, so a text has to bring its own quotes. That lets a
    /// case send the seed as "7" in quotes, or the week as null, which typed parameters could not
    /// express.
    /// </summary>
    private static string Ticket(string ticket = "\"good\"", string seed = "7", string week = "365", string rules = $"\"{RULES}\"", string expires = $"\"{WEEK_END}\"") =>
        $$"""{"ticket":{{ticket}},"seed":{{seed}},"week":{{week}},"rules":{{rules}},"expires":{{expires}}}""";

    /// <summary>
    /// Apart from the array, each row spoils one field of an otherwise good ticket, so the expected
    /// line can only come from that field. The seed 4294967296 is 2 to the power of 32, the first
    /// value that no longer fits in 32 bits.
    /// </summary>
    public static TheoryData<string, string, string> BadTickets => new()
    {
        { "chars", Ticket(ticket: "\"a b\""), "Refused a round ticket: ticket: expected 1 to 256 of A-Z a-z 0-9 _ . -." },
        { "long", Ticket(ticket: $"\"{new string('t', 100_000)}\""), "Refused a round ticket: ticket: longer than 256 characters." },
        { "seedtext", Ticket(seed: "\"7\""), "Refused a round ticket: seed: expected a number, found a string." },
        { "seedbig", Ticket(seed: "4294967296"), "Refused a round ticket: seed: expected a 32-bit integer, found 4294967296." },
        { "noweek", Ticket(week: "null"), "Refused a round ticket: week: missing." },
        { "expires", Ticket(expires: "\"soon\""), "Refused a round ticket: expires: expected the form yyyy-MM-dd-HH-mmzzz." },
        { "array", "[1,2]", "Refused a round ticket: The round ticket must be a JSON object, found an array." },
        { "rules", Ticket(rules: "\"0000aaaa0000\""), $"The score server deals rounds of rules 0000aaaa0000, and the game plays {RULES}: no ticket is kept." },
        { "past", Ticket(expires: "\"2026-12-21-00-00+00:00\""), "A round ticket for week 365 is not kept: its week is over by the device's clock, or it is held already." },
    };

    [Theory]
    [MemberData(nameof(BadTickets))]
    public void A_bad_ticket_answer_keeps_no_ticket_and_ends_the_refill_with_a_line_saying_why(string answerCase, string answer, string line)
    {
        using var game = Client(answerCase, Json(200, answer));

        game.Client.KeepSpareTickets(RULES);
        // No ticket will arrive to wait for, so the log line marks the end. Only its end is
        // compared, which leaves room for a prefix such as a warning level.
        game.StepUntil(() => game.Lines.Exists(l => l.EndsWith(line, StringComparison.Ordinal)));

        Assert.Empty(SpareTickets.Load());
        // A single request shows that the refill stops at the bad answer instead of asking again.
        Assert.Single(_requests, r => r.Contains("/scores/NewRound.php?game=4&id=" + ID, StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_answer_is_kept_and_a_refusal_ends_the_refill_with_its_reason()
    {
        using var game = Client("good", Json(200, Ticket()));
        game.Client.KeepSpareTickets(RULES);
        // The server deals the same ticket each time, so the refill keeps the first and ends when
        // the next answer brings one that is held already.
        game.StepUntil(() => game.Lines.Exists(l => l.Contains("held already", StringComparison.Ordinal)));
        var kept = Assert.Single(SpareTickets.Load());
        Assert.Equal(("good", 7, 365, RULES), (kept.Ticket, kept.Seed, kept.Week, kept.Rules));

        _answers["good"] = Json(429, """{"error":"too many rounds: wait 20 s"}""");
        // With the kept ticket gone the refill has a reason to ask, and the empty list at the end
        // proves that the refusal added nothing.
        Settings.SetSpareTickets("");
        game.Client.RefillTickets();
        game.StepUntil(() => game.Lines.Exists(l => l.StartsWith("No round ticket", StringComparison.Ordinal)));
        Assert.Contains("No round ticket (HTTP/1.1 429 Refused): too many rounds: wait 20 s", game.Lines);
        Assert.Empty(SpareTickets.Load());
    }

    /// <summary>
    /// Columns: case, status, body, whether the round stays queued, the refusal and its code; a
    /// round that leaves with a null refusal was counted. Status 200 counts even with an unreadable
    /// body, while 307, 429, 500 and 503 keep the round for later. Codes that are unknown or far
    /// too long come out empty. In "shouting" the line break turns into a space, and "line one" has
    /// 8 characters, so MAX_REASON_LENGTH - 8 exclamation marks fill the rest.
    /// </summary>
    public static TheoryData<string, int, string, bool, string?, string> SubmitAnswers => new()
    {
        { "counted", 200, """{"score":1234,"week":365}""", false, null, "" },
        { "unread", 200, "<html>counted</html>", false, null, "" },
        { "illegal", 403, """{"error":"chain 3: 2 cells, a chain needs 3","code":"illegal"}""", false, "chain 3: 2 cells, a chain needs 3", "illegal" },
        { "used", 409, """{"error":"the ticket was used already","code":"used"}""", false, "the ticket was used already", "used" },
        { "uncoded", 403, """{"error":"the ticket was used already"}""", false, "the ticket was used already", "" },
        { "strangecode", 403, """{"error":"no","code":"RoundRefused_used"}""", false, "no", "" },
        { "hugecode", 403, $$"""{"error":"no","code":"{{new string('x', 20_000)}}"}""", false, "no", "" },
        { "bare", 404, "no such page", false, "HTTP 404", "" },
        { "shouting", 403, $$"""{"error":"line\none{{new string('!', 500)}}"}""", false, "line one" + new string('!', RoundAnswerJson.MAX_REASON_LENGTH - 8), "" },
        { "failing", 500, "oops", true, null, "" },
        { "unavailable", 503, """{"error":"database is locked"}""", true, null, "" },
        { "slow", 429, """{"error":"slow down"}""", true, null, "" },
        { "moved", 307, "", true, null, "" },
    };

    [Theory]
    [MemberData(nameof(SubmitAnswers))]
    public void A_queued_round_leaves_the_queue_only_once_the_server_has_counted_or_refused_it(string answerCase, int status, string body, bool kept, string? refusal, string code)
    {
        using var game = Client(answerCase, Json(status, body));
        // Checked here because a round that could not be created would leave the queue empty for
        // the wrong reason.
        Assert.True(RoundSubmission.TryCreate(ID, "ticket-1", "102030-445464", out var round, out _));
        SubmissionQueue.Add(round);
        var answers = new List<SubmissionAnswer>();
        // Subscribed before the pass starts, so no answer can be missed.
        game.Client.RoundAnswered += answers.Add;

        var pass = game.Client.SendQueuedRounds();
        // The end of the pass is the one signal shared by all cases, since a kept round raises no
        // event.
        game.StepUntil(() => !pass.IsRunning);

        // One request for kept rounds as well: a pass does not retry by itself.
        var sent = Assert.Single(_requests);
        Assert.StartsWith($"POST /{answerCase}/scores/SubmitRound.php ", sent, StringComparison.Ordinal);
        Assert.Equal(kept ? 1 : 0, SubmissionQueue.Load().Count);
        if (kept)
        {
            Assert.Empty(answers);
            Assert.True(game.Logged("The round could not be sent"));
        }
        else
        {
            var answer = Assert.Single(answers);
            // A counted round reports an empty refusal text, not null, so the null of the table is
            // mapped before comparing.
            Assert.Equal(("ticket-1", refusal is null, refusal ?? "", code), (answer.Ticket, answer.Counted, answer.Refusal, answer.RefusalCode));
        }
    }
}
