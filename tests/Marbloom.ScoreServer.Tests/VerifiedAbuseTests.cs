/*
 * Runs a table of named cheating attempts against a real score server, each on SQLite and on
 * Redis. For every case the theory starts a server, lets one player play a legal round, wraps both
 * in a Played and calls the delegate that CASES holds under the name. The delegate sends its
 * requests and returns an Outcome: the answer it got, and the identity, week, scores and refusal
 * to expect. The theory then compares these with the store, the answer and the public player
 * record. Expected status and code are both derived from the reason, so a new reason may need an
 * arm in StatusOf and in CodeOf.
 */
using System.Net;
using System.Text;
using Marbloom.Rules;
using Marbloom.ScoreServer.Rounds;

namespace Marbloom.ScoreServer.Tests;

/// <summary>
/// What an attacker who knows the built-in secret, reads the leaderboards and holds tickets can and cannot rank once
/// rounds are verified: after each attempt the store holds nothing above what was actually played.
/// </summary>
public sealed class VerifiedAbuseTests
{
    /// <summary>Both fixture servers derive their keys from it, so a ticket of the one with other rules carries this server's tag.</summary>
    private const int SEED = 11;

    /// <summary>
    /// One second after the week of the test clock's start ends, so a case that jumps here expects
    /// the week number played.Week + 1.
    /// </summary>
    private static readonly DateTimeOffset NEXT_WEEK = new(2024, 3, 18, 0, 0, 1, TimeSpan.Zero);

    /// <summary>
    /// The player Ann has played one verified round of <see cref="Played.Score"/>; each case attacks and names the
    /// identity and week whose stored scores it checks, with what they must be, and the answer it must get.
    /// </summary>
    private static readonly Dictionary<string, Func<Played, Task<Outcome>>> CASES = new()
    {
        ["SetPlayer of 999,999 for a fresh id, signed with the built-in secret"] = async played =>
        {
            var fresh = (await played.Server.GetPlayerAsync()).Id;
            using var answer = await played.Server.SendAsync(TestScoreServer.SetPlayerQuery(fresh, 999_999, 999_999, "Cheat"));
            // Without a reason the expected status is 200: the request is accepted, but its scores
            // are held to the verified ones, which are 0 for an identity that never played.
            return new Outcome(answer, fresh, played.Week, new StoredScores(0, 0, 0, 0));
        },
        ["SetPlayer of 999,999 for a player who played"] = async played =>
        {
            using var answer = await played.Server.SendAsync(TestScoreServer.SetPlayerQuery(played.Id, 999_999, 999_999, "Ann"));
            return played.Unchanged(answer);
        },
        ["a signed request respelled under the same hash"] = async played =>
        {
            // "score1=S&weeklyscore=S" signs the digits SS; so does a longer score1 with a shorter weekly score.
            var digits = played.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Looks for a longer first number whose remainder doesn't start with 0, as a leading
            // zero would not survive as a number. With a score of 480 the text is 480480;
            // positions 4 and 5 are tried, the 8 at position 4 fits, and the split gives best 4804
            // and weekly 80. The score needs a digit other than 0 after its first, or First
            // throws.
            var split = Enumerable.Range(digits.Length + 1, digits.Length - 1).First(at => (digits + digits)[at] != '0');
            var (best, weekly) = ((digits + digits)[..split], (digits + digits)[split..]);
            // Signs the honest pair. The hash joins best and weekly with nothing between them, so
            // the respelled pair gives the same text and the same hash.
            var hash = TestScoreServer.Md5Hex(played.Id + digits + digits + "4" + "True" + TestScoreServer.CLIENT_SECRET);
            using var answer = await played.Server.SendAsync(
                $"?id={played.Id}&game=4&weeklyscore={weekly}&premium=True&score1={best}&score2=0&score3=0&score4=0&name=Ann&hash={hash}");
            return played.Unchanged(answer);
        },
        ["last week's signed request replayed after the weekly reset"] = async played =>
        {
            var captured = TestScoreServer.SetPlayerQuery(played.Id, played.Score, played.Score, "Ann");
            // Sent once within its own week and required to succeed, which shows the captured
            // request is valid before it is replayed.
            using (var first = await played.Server.SendAsync(captured))
                Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            played.Server.Clock.SetUtcNow(NEXT_WEEK);
            using var answer = await played.Server.SendAsync(captured);
            // The all-time best stays, but the new week must read 0 because no round has been
            // played in it.
            return new Outcome(answer, played.Id, played.Week + 1, new StoredScores(played.Score, 0, played.Score, 0));
        },
        ["a chain through a cell off the board"] = played => played.IllegalAsync((chains, _) => chains[0] = "z0" + chains[0][2..], "chain 1: cell z,0 is off the board"),
        ["a chain through a cell twice"] = played => played.IllegalAsync((chains, _) => chains[0] = chains[0][..4] + chains[0][..2], "chain 1: cell * is in the chain twice"),
        ["a chain through cells not next to each other"] = played => played.IllegalAsync((chains, _) => chains[0] = chains[0][..4] + Far(chains[0]), "chain 1: cell * is not next to *"),
        ["a chain through a marble of another colour"] = played => played.IllegalAsync((chains, seed) => chains[0] = OtherColour(seed, chains[0]), "chain 1: cell * is *, not * like the chain"),
        ["a chain too short to pop"] = played => played.IllegalAsync((chains, _) => chains[0] = chains[0][..4], "chain 1: 2 cells, a chain needs 3"),
        ["a move after the last"] = played => played.IllegalAsync((chains, _) => chains.Add(chains[^1]), "chain 26: the round was over after 25 moves"),
        ["a round stopped before its last move"] = played => played.IllegalAsync((chains, _) => chains.RemoveRange(3, chains.Count - 3), "the round is not complete: 22 of 25 moves left"),
        ["moves that are not moves"] = played => played.IllegalAsync((chains, _) => chains.Insert(1, "10 20 30"), "moves: character * is ' ', not a digit 0-9 or a-z or '-'"),
        ["a ticket used twice"] = async played =>
        {
            var ticket = await played.Server.NewRoundAsync(played.Id);
            var moves = RoundBots.PlayFirst(TestScoreServer.Rules, ticket.Seed);
            // Scored here because this first use of the ticket counts and may beat the earlier
            // round. With 900 played before and 400 now, the store must keep 900; with the two
            // swapped it must also hold 900.
            var score = RoundVerifier.Verify(TestScoreServer.Rules, ticket.Seed, moves).Score;
            using (var first = await played.Server.SubmitRoundAsync(played.Id, ticket.Ticket, moves))
                Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            // Different moves under the same ticket, so the refusal must come from the ticket
            // having been used and not from a repeated body.
            using var answer = await played.Server.SubmitRoundAsync(played.Id, ticket.Ticket, RoundBots.PlayLongest(TestScoreServer.Rules, ticket.Seed));
            var best = Math.Max(played.Score, score);
            return new Outcome(answer, played.Id, played.Week, new StoredScores(best, best, best, best), RoundRefusal.USED);
        },
        ["another identity's ticket"] = async played =>
        {
            var other = (await played.Server.GetPlayerAsync()).Id;
            var ticket = await played.Server.NewRoundAsync(other);
            // The moves are legal for the ticket's seed, so its owner is the only thing wrong.
            using var answer = await played.Server.SubmitRoundAsync(played.Id, ticket.Ticket, RoundBots.PlayLongest(TestScoreServer.Rules, ticket.Seed));
            return played.Unchanged(answer, RoundRefusal.OTHER_PLAYER);
        },
        ["last week's ticket"] = async played =>
        {
            // Taken before the clock moves, so the ticket is genuine and only its week has passed.
            var ticket = await played.Server.NewRoundAsync(played.Id);
            played.Server.Clock.SetUtcNow(NEXT_WEEK);
            using var answer = await played.Server.SubmitRoundAsync(played.Id, ticket.Ticket, RoundBots.PlayLongest(TestScoreServer.Rules, ticket.Seed));
            return new Outcome(answer, played.Id, played.Week + 1, new StoredScores(played.Score, 0, played.Score, 0), RoundRefusal.EXPIRED);
        },
        ["a forged ticket, its seed changed for a better board"] = async played =>
        {
            var ticket = await played.Server.NewRoundAsync(played.Id);
            // The ticket carries its seed between two dots, so this changes that part and leaves
            // the rest as issued. The moves are then played for seed 12345, so they fit the board
            // the changed ticket names.
            var forged = ticket.Ticket.Replace($".{ticket.Seed}.", ".12345.", StringComparison.Ordinal);
            using var answer = await played.Server.SubmitRoundAsync(played.Id, forged, RoundBots.PlayLongest(TestScoreServer.Rules, 12345));
            return played.Unchanged(answer, RoundRefusal.NOT_ISSUED);
        },
        ["a ticket of other rules"] = async played =>
        {
            // The replace depends on the exact spelling in round.json. If the text there changes,
            // nothing is replaced, both servers have the same rules and the case no longer tests
            // what its name says.
            var rules = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "rules", "round.json"))
                .Replace("\"chainPoints\": 10", "\"chainPoints\": 40", StringComparison.Ordinal);
            var richer = RoundRulesReader.Read(rules, "richer.json");
            await using var other = await TestScoreServer.StartAsync(options => options with { Seed = SEED, Rules = richer });
            var ticket = await other.NewRoundAsync(played.Id);
            using var answer = await played.Server.SubmitRoundAsync(played.Id, ticket.Ticket, RoundBots.PlayLongest(richer, ticket.Seed));
            return played.Unchanged(answer, RoundRefusal.OTHER_RULES);
        },
        ["a body over 8 KiB"] = async played =>
        {
            var ticket = await played.Server.NewRoundAsync(played.Id);
            // 8 KiB is 8,192 bytes, so the moves alone exceed it before the id and ticket are
            // counted.
            using var answer = await played.Server.SubmitRoundAsync(played.Id, ticket.Ticket, new string('0', 8_200));
            return played.Unchanged(answer, RoundRefusal.TOO_LARGE);
        },
        ["a body of garbage"] = async played =>
        {
            // The bytes begin 0, 239, 222. In UTF-8 239 opens a three-byte sequence and 222 can't
            // continue one, so decoding fails at the start, and the same bytes are sent on every
            // run.
            using var content = new ByteArrayContent([.. Enumerable.Range(0, 4_000).Select(i => (byte)(i * 7919 % 256))]);
            content.Headers.ContentType = new("application/x-www-form-urlencoded");
            using var answer = await played.Server.Http.PostAsync(ScoreServerHost.SUBMIT_ROUND_PATH, content);
            return played.Unchanged(answer, "The body is not UTF-8.");
        },
    };

    /// <summary>
    /// StoreCases finds this property by name through reflection, so it must stay static and give
    /// strings. Each name becomes a case for each store and is the key the theory looks up.
    /// </summary>
    public static IEnumerable<string> Cases => CASES.Keys;

    [Theory]
    [StoreCases(Store.Sqlite, typeof(VerifiedAbuseTests), nameof(Cases))]
    [StoreCases(Store.Redis, typeof(VerifiedAbuseTests), nameof(Cases))]
    public async Task Nothing_is_ranked_above_what_was_played(Store store, string attack)
    {
        // The fixed seed lets the case with other rules start a second server with the same keys.
        // Verified rounds must be turned on because TestScoreServer leaves them off by default.
        await using var server = await TestScoreServer.StartAsync(store, options => options with { Seed = SEED, VerifiedRounds = true });
        var ann = (await server.GetPlayerAsync()).Id;
        var round = await server.PlayRoundAsync(ann);
        var played = new Played(server, ann, round.Score, round.Week);

        var outcome = await CASES[attack](played);

        // Uses the outcome's identity and week, not Ann's, since some cases check a fresh id or
        // the following week.
        var stored = await server.StoredAsync(outcome.Id, outcome.Week);
        Assert.Equal(outcome.Expected, stored);
        // Holds whatever the case expects, so a wrong expectation in the table can't hide a ranked
        // score above the verified one.
        Assert.True(stored.Best <= stored.VerifiedBest && stored.Week <= stored.VerifiedWeek, $"{stored} ranks above what was played");
        Assert.Equal(outcome.Status, outcome.Answer.Status);
        if (outcome.Reason is { } reason)
            Refusals.AssertMatches(reason, outcome.Answer.Reason);
        // Compared for accepted requests too, where both sides are null.
        Assert.Equal(Outcome.CodeOf(outcome.Reason), outcome.Answer.Code);
        // The public record must agree with the store, so a score can't appear to players that the
        // store doesn't hold.
        var record = await server.GetPlayerAsync(outcome.Id);
        Assert.Equal((outcome.Expected.Best, outcome.Expected.Week), (record.AllTimeScore, record.ThisWeekScore));
    }

    /// <summary>A cell of the board not next to the chain's second cell nor in the chain: the far corner from it.</summary>
    private static string Far(string chain)
    {
        // Characters 2 and 3 are the second cell's column and row. For chain 1424 the second cell
        // is column 2, row 4, so the result is 60. The corner is at least three columns and four
        // rows away, so it can't touch the second cell or be the first, which is next to it.
        var column = RoundMovesDigit(chain[2]) < 3 ? 6 : 0;
        var row = RoundMovesDigit(chain[3]) < 4 ? 8 : 0;
        return $"{column}{row}";
    }

    /// <summary>The chain's first cell, then a neighbour of it whose marble is of another colour on the round's first board.</summary>
    private static string OtherColour(int seed, string chain)
    {
        // This is the board before any move, so the result is right only for the round's first
        // chain, the one the caller changes.
        var grid = Round.Start(TestScoreServer.Rules, seed).Grid;
        var first = new Cell(RoundMovesDigit(chain[0]), RoundMovesDigit(chain[1]));
        for (var column = 0; column < TestScoreServer.Rules.Columns; column++)
        {
            for (var row = 0; row < TestScoreServer.Rules.Rows; row++)
            {
                var cell = new Cell(column, row);
                // Only two cells are returned, fewer than a chain needs, yet the case expects the
                // colour as the reason, so the server must check colour before length.
                if (cell.IsNeighbourOf(first) && grid[cell].Color != grid[first].Color)
                    return chain[..2] + $"{column}{row}";
            }
        }

        // Fails loudly, because without a marble of another colour there is no such chain to send.
        throw new InvalidOperationException("Every neighbour of the first cell has its colour.");
    }

    /// <summary>
    /// Handles 0 to 9 only. The moves format also allows letters as digits, and a letter would give
    /// a wrong number here, so the board must have at most ten columns and ten rows.
    /// </summary>
    private static int RoundMovesDigit(char digit) => digit - '0';

    /// <summary>The answer as received: its status, and the reason and code of a refusal.</summary>
    private sealed record Answer(HttpStatusCode Status, string? Reason, string? Code);

    /// <summary>The answer an attack got, and the identity, week, stored scores, status and reason (null for 200) it must leave.</summary>
    private sealed record Outcome(Answer Answer, string Id, int Week, StoredScores Expected, HttpStatusCode Status, string? Reason)
    {
        /// <summary>
        /// Reads the response at once, because the cases dispose it when they return and the theory
        /// looks at the outcome only afterwards.
        /// </summary>
        public Outcome(HttpResponseMessage response, string id, int week, StoredScores expected, string? reason = null)
            : this(Read(response), id, week, expected, StatusOf(reason), reason)
        {
        }

        /// <summary>
        /// Anything not listed is expected as 403, which covers illegal moves and tickets that are
        /// forged, expired, or of another player or other rules. A reason answered with another
        /// status needs its own arm.
        /// </summary>
        private static HttpStatusCode StatusOf(string? reason) => reason switch
        {
            null => HttpStatusCode.OK,
            RoundRefusal.USED => HttpStatusCode.Conflict,
            RoundRefusal.TOO_LARGE => HttpStatusCode.RequestEntityTooLarge,
            "The body is not UTF-8." => HttpStatusCode.BadRequest,
            _ => HttpStatusCode.Forbidden,
        };

        /// <summary>The code a refused round's answer names for <paramref name="reason"/>; SetPlayer's answers name none.</summary>
        public static string? CodeOf(string? reason) => reason switch
        {
            null => null,
            RoundRefusal.USED => "used",
            RoundRefusal.TOO_LARGE => "too-large",
            RoundRefusal.NOT_ISSUED => "not-issued",
            RoundRefusal.OTHER_PLAYER => "other-player",
            RoundRefusal.EXPIRED => "expired",
            RoundRefusal.OTHER_RULES => "other-rules",
            "The body is not UTF-8." => "bad-body",
            _ => "illegal",
        };

        /// <summary>
        /// Blocks on the reads because a constructor initialiser can't await. An accepted answer
        /// has no reason or code, so its body is left unread.
        /// </summary>
        private static Answer Read(HttpResponseMessage response) => response.StatusCode == HttpStatusCode.OK
            ? new(response.StatusCode, null, null)
            : new(response.StatusCode, Refusals.ReasonAsync(response).GetAwaiter().GetResult(), Refusals.CodeAsync(response).GetAwaiter().GetResult());
    }

    private sealed record Played(TestScoreServer Server, string Id, int Score, int Week)
    {
        /// <summary>
        /// The player's only round set both its best and its week, so all four stored values equal
        /// its score. Without a reason the request must be answered 200 and still change nothing.
        /// </summary>
        public Outcome Unchanged(HttpResponseMessage answer, string? reason = null) =>
            new(answer, Id, Week, new StoredScores(Score, Score, Score, Score), reason);

        /// <summary>Submits, on a fresh ticket, the longest-chain bot's moves of its round changed by <paramref name="change"/> (given the ticket's seed).</summary>
        public async Task<Outcome> IllegalAsync(Action<List<string>, int> change, string reason)
        {
            var ticket = await Server.NewRoundAsync(Id);
            // One entry for each move, each cell written as a column and a row character. The list
            // counts from 0 but the reasons count from 1, so changing chains[0] is reported as
            // chain 1.
            var chains = RoundBots.PlayLongest(TestScoreServer.Rules, ticket.Seed).Split('-').ToList();
            // Edits the list in place. The rest stays a legal, complete round, so the change alone
            // must cause the refusal.
            change(chains, ticket.Seed);
            using var answer = await Server.SubmitRoundAsync(Id, ticket.Ticket, string.Join('-', chains));
            return Unchanged(answer, reason);
        }
    }
}
