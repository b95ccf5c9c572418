/*
 * Drives the round endpoint of a real server over HTTP and checks the answer, the stored rows and
 * the log lines. The order of calls matters: GetPlayerAsync gives an id, NewRoundAsync gives that
 * id a ticket with a seed, a bot turns the seed into a moves text, and the ticket and moves are
 * posted together. Expected scores come from running RoundVerifier on the same seed and moves in
 * the test. Each test starts its own server and sets VerifiedRounds itself.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Marbloom.Rules;
using Marbloom.ScoreServer.Rounds;

namespace Marbloom.ScoreServer.Tests;

public sealed class SubmitRoundTests
{
    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task A_bot_round_gives_its_verified_score_rank_and_best_and_a_weaker_one_lowers_nothing(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store, options => options with { VerifiedRounds = true });
        // The zero scores only make the row and its name; the rival's score comes from the
        // short-playing bot's round on the next line.
        var rival = await server.AddPlayerAsync("Rival", weekly: 0, best: 0);
        var rivalScore = (await server.PlayRoundAsync(rival, (rules, seed) => RoundBots.PlayShort(rules, seed, botSeed: 3))).Score;
        // Asking without an id gives a new identity, whose default name and current week the
        // asserts below need.
        var fresh = await server.GetPlayerAsync();
        var ticket = await server.NewRoundAsync(fresh.Id);
        var moves = RoundBots.PlayLongest(TestScoreServer.Rules, ticket.Seed);

        using var answer = await server.SubmitRoundAsync(fresh.Id, ticket.Ticket, moves);
        var body = await answer.Content.ReadAsStringAsync();
        // Read before the weaker round and the claim, so its ranks and leaderboard show the effect
        // of the first round alone.
        var after = await server.GetPlayerAsync(fresh.Id);
        var weaker = await server.PlayRoundAsync(fresh.Id, RoundBots.PlayFirst);
        // The request is correctly signed and must be answered 200, yet only the name in it may
        // take effect.
        var claimed = await server.SetPlayerAsync(fresh.Id, weekly: 999_999, best: 999_999, name: "Greedy");

        // Scored here from the seed and moves, so the expected value doesn't rest on the server's
        // own answer.
        var score = RoundVerifier.Verify(TestScoreServer.Rules, ticket.Seed, moves).Score;
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal($"{{\"score\":{score},\"week\":{fresh.Week}}}", body);
        // Guards the test's premise: rank 1 and "lowers nothing" prove something only if this
        // round beat both others.
        Assert.True(score > rivalScore && score > weaker.Score, $"the greedy round's {score} is not above {rivalScore} and {weaker.Score}");
        // A first round makes the row, with the identity's default name and its address's country.
        Assert.Equal((fresh.Name, "us", score, 1, score, 1), (after.Name, after.Country, after.ThisWeekScore, after.ThisWeekRank, after.AllTimeScore, after.AllTimeRank));
        Assert.Equal([$"{fresh.Name} {score}", $"Rival {rivalScore}"], after.ThisWeekBest.Select(row => $"{row.Name} {row.Score}"));
        Assert.Equal(("Greedy", score, score), (claimed.Name, claimed.ThisWeekScore, claimed.AllTimeScore));
        // Read straight from the store after the weaker round and the claim, so both the ranked
        // and the verified pair must still hold the first score.
        Assert.Equal(new StoredScores(score, score, score, score), await server.StoredAsync(fresh.Id, fresh.Week));
        Assert.Contains(server.Lines, line => line.Contains("claimed weekly score 999999 and best 999999 above its verified " +
            $"{score} this week and {score} of all time", StringComparison.Ordinal) && !line.Contains(fresh.Id, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_verified_rounds_SetPlayer_stores_what_it_is_sent_and_rounds_still_count()
    {
        await using var server = await TestScoreServer.StartAsync(options => options with { VerifiedRounds = false });
        var id = (await server.GetPlayerAsync()).Id;
        // Played before the claim, so the verified pair already holds a score that the claim could
        // wrongly overwrite.
        var round = await server.PlayRoundAsync(id);

        var claimed = await server.SetPlayerAsync(id, weekly: 999_999, best: 999_999);

        Assert.Equal((999_999, 999_999), (claimed.ThisWeekScore, claimed.AllTimeScore));
        // The claim replaces the ranked best and week, while the verified pair keeps the round's
        // score.
        Assert.Equal(new StoredScores(999_999, 999_999, round.Score, round.Score), await server.StoredAsync(id, round.Week));
        Assert.DoesNotContain(server.Lines, line => line.Contains("claimed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a content type, a body template, the expected status and the expected reason,
    /// empty for an accepted round. ID, TICKET and MOVES are filled in by the test; a row that
    /// spells out its own id or ticket keeps it, which is how the unknown player and the ticket
    /// that was not issued get in.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, string> Bodies => new()
    {
        { "application/json", """{"id":"ID","ticket":"TICKET","moves":"MOVES","client":{"v":[1,2]}}""", HttpStatusCode.OK, "" },
        { "application/json; charset=utf-8", """{"id":"ID","ticket":"TICKET","moves":"MOVES"}""", HttpStatusCode.OK, "" },
        { "application/x-www-form-urlencoded", "moves=MOVES&id=ID&ticket=TICKET&other=1", HttpStatusCode.OK, "" },
        { "application/json", """{"id":"ID","ticket":"TICKET","moves":7}""", HttpStatusCode.BadRequest, "The body is not a JSON object of texts: moves is not a text." },
        { "application/json", """["ID","TICKET","MOVES"]""", HttpStatusCode.BadRequest, "The body is not a JSON object of texts: it does not start with '{'." },
        { "application/json", """{"id":"ID","ticket":"TICKET","moves":"MOVES"} {}""", HttpStatusCode.BadRequest, "The body is not a JSON object of texts: *" },
        { "application/json", """{"id":"ID","ticket":"TICKET","moves":"MOVES""", HttpStatusCode.BadRequest, "The body is not a JSON object of texts: *" },
        { "application/json", """{"id":"ID","id":"ID","ticket":"TICKET","moves":"MOVES"}""", HttpStatusCode.BadRequest, "The body gives id twice." },
        { "application/x-www-form-urlencoded", "id=ID&ticket=TICKET&ticket=TICKET&moves=MOVES", HttpStatusCode.BadRequest, "The body gives ticket twice." },
        { "application/x-www-form-urlencoded", "id=ID&ticket=TICKET", HttpStatusCode.BadRequest, "Missing moves." },
        { "application/x-www-form-urlencoded", "", HttpStatusCode.BadRequest, "Missing id." },
        { "text/plain", "id=ID&ticket=TICKET&moves=MOVES", HttpStatusCode.BadRequest, "The body must be a form (application/x-www-form-urlencoded) or a JSON object (application/json)." },
        { "application/x-www-form-urlencoded", "id=0123456789abcdef0123456789abcdef&ticket=TICKET&moves=MOVES", HttpStatusCode.Forbidden, "Unknown player." },
        { "application/x-www-form-urlencoded", "id=ID&ticket=r1.1.2.3.4.5&moves=MOVES", HttpStatusCode.Forbidden, RoundRefusal.NOT_ISSUED },
        { "application/x-www-form-urlencoded", "id=ID&ticket=TICKET%0A&moves=MOVES", HttpStatusCode.Forbidden, RoundRefusal.NOT_ISSUED },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_round_comes_as_a_form_or_a_JSON_object_of_texts_and_anything_else_is_refused_with_its_reason(
        string contentType, string template, HttpStatusCode status, string reason)
    {
        await using var server = await TestScoreServer.StartAsync(options => options with { VerifiedRounds = true });
        var id = (await server.GetPlayerAsync()).Id;
        var ticket = await server.NewRoundAsync(id);
        // The ordinal replace is case-sensitive, so the lower-case keys id, ticket and moves
        // survive. The moves are played on this ticket's seed, which leaves the row's form as the
        // only reason for a refusal.
        var body = template.Replace("ID", id, StringComparison.Ordinal).Replace("TICKET", ticket.Ticket, StringComparison.Ordinal)
            .Replace("MOVES", RoundBots.PlayLongest(TestScoreServer.Rules, ticket.Seed), StringComparison.Ordinal);
        using var content = new StringContent(body, Encoding.UTF8);
        // Replaces the type StringContent set by itself. Parse is needed because a row may carry a
        // charset parameter, which the MediaTypeHeaderValue constructor does not accept.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);

        using var answer = await server.Http.PostAsync(ScoreServerHost.SUBMIT_ROUND_PATH, content);
        var error = await Refusals.ReasonAsync(answer);

        Assert.Equal(status, answer.StatusCode);
        Refusals.AssertMatches(reason, error);
        // The player has no earlier round, so an accepted body leaves exactly one verified row and
        // a refused one leaves none.
        Assert.Equal(status == HttpStatusCode.OK ? 1 : 0, server.CountRows("verified_bests"));
    }

    [Fact]
    public async Task A_body_over_8_KiB_without_a_declared_length_is_refused_once_it_passes_the_bound()
    {
        await using var server = await TestScoreServer.StartAsync(options => options with { VerifiedRounds = true });
        var id = (await server.GetPlayerAsync()).Id;
        var sent = 0;
        // An endless body sent in chunks: the server must answer without waiting for its end.
        using var content = new PushStreamContent(async stream =>
        {
            // A chunk is a little over 1,000 bytes, so the 8 KiB bound is passed within nine
            // chunks.
            var chunk = Encoding.ASCII.GetBytes("id=" + id + "&moves=" + new string('0', 1_000));
            // The limit ends the loop if the server never stops the upload, so a failure shows in
            // the asserts and not as a hang.
            while (sent < 200_000_000)
            {
                await stream.WriteAsync(chunk);
                // Flushing sends each chunk on its way now; otherwise data could wait in a buffer
                // and blur how early the server answered.
                await stream.FlushAsync();
                sent += chunk.Length;
            }
        });
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");

        HttpStatusCode status;
        try
        {
            using var answer = await server.Http.PostAsync(ScoreServerHost.SUBMIT_ROUND_PATH, content);
            status = answer.StatusCode;
        }
        catch (HttpRequestException)
        {
            // The server may close the connection under a body it stopped reading before the client saw the answer.
            status = HttpStatusCode.RequestEntityTooLarge;
        }

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        // The count is of bytes the client wrote, which includes data still in socket buffers, so
        // the limit is far above 8 KiB yet far below the 200,000,000 of a body taken whole.
        Assert.True(sent < 8_000_000, $"the server read {sent} bytes");
        // Fetching an id stores no player row, so any row here would come from the refused body.
        Assert.Equal(0, server.CountRows("players"));
    }

    [Fact]
    public async Task Refused_rounds_are_logged_once_a_minute_for_each_kind_of_refusal()
    {
        await using var server = await TestScoreServer.StartAsync(options => options with { VerifiedRounds = true });
        var id = (await server.GetPlayerAsync()).Id;
        var ticket = await server.NewRoundAsync(id);

        // Ten refusals of two kinds. The illegal moves have 5, 7, 9, 11 and 13 characters, so
        // their reasons differ in wording, yet they must count as one kind and log one line.
        for (var i = 0; i < 5; i++)
        {
            using var forged = await server.SubmitRoundAsync(id, ticket.Ticket + "x", "102030");
            using var illegal = await server.SubmitRoundAsync(id, ticket.Ticket, "10203" + string.Concat(Enumerable.Repeat("00", i)));
        }

        // One second past the minute, so the next refusal of a kind may be logged again.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        using (await server.SubmitRoundAsync(id, ticket.Ticket + "x", "102030"))
        {
        }

        var logged = server.Lines.Where(line => line.StartsWith("Refused a round", StringComparison.Ordinal)).ToList();
        // One line for each kind in the first minute, and one for the forged ticket sent after it.
        // That last line reports 4 more because the first of the five forged ones was logged and
        // the other four were held back.
        Assert.Equal(3, logged.Count);
        Assert.Equal($"Refused a round from 127.0.0.1 with 403: {RoundRefusal.NOT_ISSUED}", logged[0]);
        Assert.Equal("Refused a round from 127.0.0.1 with 403: moves: chain 1 has 5 characters, not two for each cell", logged[1]);
        Assert.Equal($"Refused a round from 127.0.0.1 with 403: {RoundRefusal.NOT_ISSUED} (4 more of this kind since the last line)", logged[2]);
        // The forged ticket begins with the real one, so this one search covers both.
        Assert.All(server.Lines, line => Assert.DoesNotContain(ticket.Ticket, line, StringComparison.Ordinal));
    }

    /// <summary>A body written by a callback as the request is sent, with no declared length.</summary>
    private sealed class PushStreamContent(Func<Stream, Task> write) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) => write(stream);

        /// <summary>
        /// Returning false tells HttpClient the length is unknown, so it sends the body in chunks
        /// without a Content-Length header. The server then can't refuse it from a header and has
        /// to count what it reads.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
