/*
 * Checks what a correctly signed submission can still do when it is sent again, respelled or given
 * an extreme score. The replay tests keep a signed query, move the test clock or submit something
 * higher, send the query again, and then read the record and the boards. Replays are answered with
 * 200 and must simply have no effect, whereas respelled numbers and implausible scores are
 * refused. Where the store matters, each case runs on both SQLite and Redis.
 */
using System.Net;
using Marbloom.ScoreServer.Http;

namespace Marbloom.ScoreServer.Tests;

public sealed class ReplayTests
{
    /// <summary>
    /// One second into Monday, 18 March 2024, UTC. Setting the clock here turns the week, so the
    /// running board becomes the previous week's board and the new one starts empty.
    /// </summary>
    private static readonly DateTimeOffset NEXT_WEEK = new(2024, 3, 18, 0, 0, 1, TimeSpan.Zero);

    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task A_signed_request_sent_again_next_week_does_not_carry_last_weeks_score_over(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        var id = await server.AddPlayerAsync("Ann", weekly: 300, best: 300);
        // The query is built once and sent twice, so the replay matches the first request down to
        // its digest.
        var captured = TestScoreServer.SetPlayerQuery(id, weekly: 500, best: 500, name: "Ann");
        using (var first = await server.SendAsync(captured))
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);

        server.Clock.SetUtcNow(NEXT_WEEK);
        using var replayed = await server.SendAsync(captured);
        var afterReplay = await server.GetPlayerAsync(id);
        // The player's own submission after the replay must still enter the new week, although 120
        // is below last week's 500. This rules out a server that merely ignores the player after a
        // replay.
        var realScore = await server.SetPlayerAsync(id, weekly: 120, best: 500, name: "Ann");

        Assert.Equal(HttpStatusCode.OK, replayed.StatusCode);
        Assert.Equal((0, 0), (afterReplay.ThisWeekScore, afterReplay.ThisWeekRank));
        Assert.Empty(afterReplay.ThisWeekBest);
        Assert.Equal(["Ann 500"], afterReplay.PreviousWeekBest.Select(row => $"{row.Name} {row.Score}"));
        Assert.Equal((120, 1), (realScore.ThisWeekScore, realScore.ThisWeekRank));
        // The ignored score must be logged with its value but without the player's id, which is
        // why the last condition is negated.
        Assert.Contains(server.Lines, line => line.Contains("Weekly score 500", StringComparison.Ordinal)
            && line.Contains("does not enter week", StringComparison.Ordinal) && !line.Contains(id, StringComparison.Ordinal));
    }

    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task An_earlier_request_sent_again_in_its_own_week_lowers_nothing(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        var id = await server.AddPlayerAsync("Ann", weekly: 300, best: 300);
        var earlier = TestScoreServer.SetPlayerQuery(id, weekly: 300, best: 300, name: "Ann");
        await server.SetPlayerAsync(id, weekly: 700, best: 700, name: "Ann");

        using var replayed = await server.SendAsync(earlier);
        server.Clock.SetUtcNow(NEXT_WEEK);
        // This query is signed anew but repeats last week's numbers, so it equals a replay. Its
        // 700 must stay in the previous week: the record ends with 0 for this week and 700 of all
        // time.
        using var replayedNextWeek = await server.SendAsync(TestScoreServer.SetPlayerQuery(id, weekly: 700, best: 700, name: "Ann"));
        var record = await server.GetPlayerAsync(id);

        Assert.Equal(HttpStatusCode.OK, replayed.StatusCode);
        Assert.Equal((0, 700), (record.ThisWeekScore, record.AllTimeScore));
        Assert.Equal(["Ann 700"], record.PreviousWeekBest.Select(row => $"{row.Name} {row.Score}"));
    }

    [Theory]
    // The digest joins the numbers without separators: "score1=5000&weeklyscore=30" signs "500030", and so would
    // these respellings, which only plain decimal rules out.
    [InlineData("500", "030")]
    [InlineData("50", "0030")]
    public async Task A_respelled_number_under_the_same_digest_is_refused(string score1, string weekly)
    {
        await using var server = await TestScoreServer.StartAsync();
        var id = await server.AddPlayerAsync("Ann", weekly: 10, best: 10);
        // The digest belongs to score1 5000 and weekly 30. The assertion below it proves the
        // premise of the test: "500" + "030" and "50" + "0030" both join to "500030", so the
        // digest alone cannot tell them apart.
        var hash = TestScoreServer.Md5Hex(id + "5000" + "30" + "4" + "True" + TestScoreServer.CLIENT_SECRET);
        Assert.Equal(hash, TestScoreServer.Md5Hex(id + score1 + weekly + "4" + "True" + TestScoreServer.CLIENT_SECRET));

        // The query is put together by hand because a leading zero would be lost if the value
        // passed through an integer.
        using var answer = await server.SendAsync(
            $"?id={id}&game=4&weeklyscore={Uri.EscapeDataString(weekly)}&premium=True&score1={Uri.EscapeDataString(score1)}&name=Ann&hash={hash}");

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal((10, 10), ((await server.GetPlayerAsync(id)).ThisWeekScore, (await server.GetPlayerAsync(id)).AllTimeScore));
    }

    /// <summary>
    /// The maximum itself, 1,000,000, is accepted and one more is refused. The weekly and the best
    /// score each exceed it alone once, so a check of only one of them would fail; int.MaxValue
    /// covers the top of the range.
    /// </summary>
    [Theory]
    [StoreData(Store.Sqlite, 1_000_000, 1_000_000, HttpStatusCode.OK)]
    [StoreData(Store.Redis, 1_000_000, 1_000_000, HttpStatusCode.OK)]
    [StoreData(Store.Sqlite, 1_000_001, 10, HttpStatusCode.Forbidden)]
    [StoreData(Store.Redis, 1_000_001, 10, HttpStatusCode.Forbidden)]
    [StoreData(Store.Sqlite, 10, 1_000_001, HttpStatusCode.Forbidden)]
    [StoreData(Store.Redis, 10, 1_000_001, HttpStatusCode.Forbidden)]
    [StoreData(Store.Sqlite, 2_147_483_647, 2_147_483_647, HttpStatusCode.Forbidden)]
    [StoreData(Store.Redis, 2_147_483_647, 2_147_483_647, HttpStatusCode.Forbidden)]
    public async Task Scores_above_the_plausible_maximum_are_refused_and_logged(Store store, int weekly, int best, HttpStatusCode status)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        var id = await server.AddPlayerAsync("Ann", weekly: 10, best: 10);

        using var answer = await server.SendAsync(TestScoreServer.SetPlayerQuery(id, weekly, best, "Ann"));
        var record = await server.GetPlayerAsync(id);

        Assert.Equal(status, answer.StatusCode);
        var refused = status == HttpStatusCode.Forbidden;
        // A refusal must leave both scores at 10, including the one that was within bounds: with
        // 1,000,001 and 10, neither value is taken over.
        Assert.Equal(refused ? (10, 10) : (weekly, best), (record.ThisWeekScore, record.AllTimeScore));
        Assert.Equal(refused, server.Lines.Any(line => line.Contains("implausible", StringComparison.Ordinal)));
    }
}
