/*
 * Exercises the new-round endpoint of a running score server over HTTP: what a ticket carries,
 * when seeds repeat, which queries are refused and how many tickets may be had in a minute. Each
 * test starts its own TestScoreServer and asks it for a player first, because a ticket is given
 * only for an id the server has handed out. Tests that need other settings pass a function that
 * changes the options before the server starts.
 */
using System.Net;
using Marbloom.Rules;
using Marbloom.ScoreServer.Http;

namespace Marbloom.ScoreServer.Tests;

public sealed class NewRoundTests
{
    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task A_ticket_names_its_seed_week_rules_and_the_end_of_its_week(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        var player = await server.GetPlayerAsync();

        var first = await server.NewRoundAsync(player.Id);
        var second = await server.NewRoundAsync(player.Id);

        // The expected digest is computed from the rules file in the test's output folder, so this
        // holds only while the server plays by the same content.
        var rules = RoundRulesReader.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "rules", "round.json"), "round.json");
        Assert.Equal((player.Week, rules.Digest, player.WeekEnd), (first.Week, first.Rules, first.Expires));
        // These characters can stand in a query string without escaping, and the length is held to
        // 1 to 256.
        Assert.Matches("^[A-Za-z0-9_.-]{1,256}$", first.Ticket);
        Assert.DoesNotContain(player.Id, first.Ticket, StringComparison.Ordinal);
        Assert.NotEqual(first.Ticket, second.Ticket);
        Assert.NotEqual(first.Seed, second.Seed);
        // A ticket needs no row until it is used.
        Assert.Equal(0, server.Redis is null ? server.CountRows("players") + server.CountRows("used_tickets") : 0);
    }

    [Fact]
    public async Task A_seeded_server_deals_the_same_seeds_on_every_fresh_run_and_others_after_rounds_were_stored()
    {
        // Covers a server's whole life: `await using` disposes it before the array reaches the
        // caller, so the second call starts afresh with Seed 7 and cannot continue the first one's
        // sequence.
        async Task<int[]> SeedsAsync()
        {
            await using var server = await TestScoreServer.StartAsync(options => options with { Seed = 7 });
            var id = (await server.GetPlayerAsync()).Id;
            return [(await server.NewRoundAsync(id)).Seed, (await server.NewRoundAsync(id)).Seed, (await server.NewRoundAsync(id)).Seed];
        }

        var once = await SeedsAsync();
        var again = await SeedsAsync();
        await using var unseeded = await TestScoreServer.StartAsync();
        var id = (await unseeded.GetPlayerAsync()).Id;

        Assert.Equal(once, again);
        // Guards against a seeded server that repeats one value, which the equality above would
        // accept.
        Assert.Equal(3, once.Distinct().Count());
        Assert.NotEqual(once[0], (await unseeded.NewRoundAsync(id)).Seed);
    }

    /// <summary>
    /// The text ID stands for a real player's id, so a row such as game=5 can fail on its game
    /// alone. The empty query lacks both values and is answered for the game, which shows that game
    /// is checked before id. An absent id is a bad request, while an empty or overlong one counts
    /// as an unknown player; 04 is refused for its leading zero although its value is 4.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> RefusedQueries => new()
    {
        { "", HttpStatusCode.BadRequest, "Missing game." },
        { "?game=5&id=ID", HttpStatusCode.BadRequest, "Unknown game." },
        { "?game=04&id=ID", HttpStatusCode.BadRequest, "game must be a whole number in plain decimal." },
        { "?game=4", HttpStatusCode.BadRequest, "Missing id." },
        { "?game=4&id=", HttpStatusCode.Forbidden, "Unknown player." },
        { "?game=4&id=0123456789abcdef0123456789abcdef", HttpStatusCode.Forbidden, "Unknown player." },
        { "?game=4&id=" + new string('f', 5000), HttpStatusCode.Forbidden, "Unknown player." },
    };

    [Theory]
    [MemberData(nameof(RefusedQueries))]
    public async Task A_bad_query_or_an_id_the_server_never_gave_out_gets_no_ticket(string query, HttpStatusCode status, string reason)
    {
        await using var server = await TestScoreServer.StartAsync();
        var id = (await server.GetPlayerAsync()).Id;

        // The ordinal replacement matches capitals only, so the parameter name "id" in the query
        // stays as it is.
        using var answer = await server.Http.GetAsync(ScoreServerHost.NEW_ROUND_PATH + query.Replace("ID", id, StringComparison.Ordinal));

        Assert.Equal(status, answer.StatusCode);
        Assert.Equal(reason, await Refusals.ReasonAsync(answer));
    }

    [Fact]
    public async Task Tickets_are_limited_per_identity_and_per_address()
    {
        await using var server = await TestScoreServer.StartAsync(options => options with { RoundsPerMinute = 2 });
        var ids = new List<string>();
        for (var i = 0; i < 3; i++)
            ids.Add((await server.GetPlayerAsync()).Id);
        using var first = LoopbackClient.From("127.0.0.1", server.Http.BaseAddress!);
        using var second = LoopbackClient.From("127.0.0.2", server.Http.BaseAddress!);

        async Task<HttpStatusCode> AskAsync(HttpClient client, string id)
        {
            using var answer = await client.GetAsync(ScoreServerHost.NEW_ROUND_PATH + "?game=4&id=" + id);
            // A missing Retry-After header becomes 0 and fails the range, so a refusal must name a
            // wait of 1 to 60 seconds.
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
                Assert.InRange(answer.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0, 1, 60);
            return answer.StatusCode;
        }

        // The first identity's two from one address, then its third from another; another identity on the second
        // address; a third identity on the first address, which has had its two.
        HttpStatusCode[] statuses =
        [
            await AskAsync(first, ids[0]), await AskAsync(first, ids[0]), await AskAsync(second, ids[0]),
            await AskAsync(second, ids[1]), await AskAsync(first, ids[2]),
        ];

        // The third request is refused on the identity's count, as its address had asked for
        // nothing yet; the fifth is refused on the address's count, as its identity had asked for
        // nothing. One counter per pair of identity and address would have let both through.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
    }
}
