/*
 * Drives a test server past its per-minute allowances and compares the complete sequence of status
 * codes, which pins both how many requests pass and where the refusals begin. Submissions, lookups
 * and new identities are counted apart, and the shape of the sliding window is checked without a
 * server. Each server test starts its own server, so no allowance carries over between them. The
 * stored state is read after the burst to show what the refused requests left untouched.
 */
using System.Net;
using Marbloom.ScoreServer.Http;

namespace Marbloom.ScoreServer.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task A_burst_of_submissions_gets_429_with_retry_after_once_the_minute_allowance_is_used()
    {
        await using var server = await TestScoreServer.StartAsync(options => options with { SubmissionsPerMinute = 60 });
        var id = (await server.GetPlayerAsync()).Id;

        var statuses = new List<HttpStatusCode>();
        string? retryAfter = null;
        var started = DateTime.UtcNow;
        // The score rises with each request, so the record tells which was the last one applied:
        // request 60 stores 60, and a refused request that still reached the store would leave a
        // number from 61 to 120.
        for (var score = 1; score <= 120; score++)
        {
            using var answer = await server.SendAsync(TestScoreServer.SetPlayerQuery(id, score, score, "Burst"));
            statuses.Add(answer.StatusCode);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
                retryAfter ??= answer.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // A burst lasting about a minute would see its first permits come back and blur the 60/60
        // split, so slowness is asserted first, with a message of its own.
        var elapsed = DateTime.UtcNow - started;
        var record = await server.GetPlayerAsync(id);
        Assert.True(elapsed < TimeSpan.FromSeconds(10), $"the burst took {elapsed}");
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 60).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 60)), statuses);
        Assert.InRange(int.Parse(retryAfter!, System.Globalization.CultureInfo.InvariantCulture), 1, 60);
        Assert.Equal((60, 60), (record.ThisWeekScore, record.AllTimeScore));
    }

    [Fact]
    public void The_allowance_slides_in_ten_second_segments_so_no_clock_minute_renews_it_at_once()
    {
        var window = RateLimits.Window(60);

        // A fixed window would hand out a second allowance at the turn of each minute; a sliding one frees the permits
        // of a segment only once that segment has left the window a minute later.
        Assert.Equal((60, TimeSpan.FromMinutes(1), 6, 0), (window.PermitLimit, window.Window, window.SegmentsPerWindow, window.QueueLimit));
    }

    public static TheoryData<string, int> Limits => new()
    {
        { "get", 5 },
        { "new-id-get", 3 },
        { "new-id-set", 3 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task Looks_and_new_identities_have_limits_of_their_own(string kind, int limit)
    {
        // The limit that is not under test is set to 0, which leaves it off; otherwise a 429 could
        // come from either one.
        await using var server = await TestScoreServer.StartAsync(options => options with
        {
            GetPerMinute = kind == "get" ? limit : 0,
            NewIdsPerMinute = kind == "get" ? 0 : limit,
        });
        var known = await server.AddPlayerAsync("Ann", weekly: 10, best: 10);
        var request = kind switch
        {
            "get" => ScoreServerHost.GET_PLAYER_PATH + "?game=4&id=" + known,
            "new-id-get" => ScoreServerHost.GET_PLAYER_PATH + "?game=4",
            _ => ScoreServerHost.SET_PLAYER_PATH + TestScoreServer.SetPlayerQuery("", 5, 5, "New"),
        };

        // The add above took one look or one new identity already.
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < limit; i++)
        {
            using var answer = await server.Http.GetAsync(request);
            statuses.Add(answer.StatusCode);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
                Assert.NotNull(answer.Headers.RetryAfter?.Delta);
        }

        // With a limit of 3, Ann and two accepted new submissions make three rows. Lookups without
        // an id are answered but store no row, so the other two kinds leave Ann alone in the
        // table.
        var rows = server.CountRows("players");
        // Sent while the tested allowance is used up: a known player's submission must draw on
        // neither the lookup limit nor the new-identity limit.
        var stillServed = await server.SetPlayerAsync(known, weekly: 20, best: 20, name: "Ann");
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, limit - 1).Append(HttpStatusCode.TooManyRequests), statuses);
        Assert.Equal(kind == "new-id-set" ? limit : 1, rows);
        Assert.Equal(20, stillServed.ThisWeekScore);
    }
}
