/*
 * Exercises the score server's refusals over real HTTP. Each submission case fills a query
 * template with a new player's id and a digest signed for one fixed set of values, sends it, then
 * reads the player back to show that the stored name and scores did not move. Lookups with a wrong
 * or missing game are judged by status alone. Each case starts its own server, so no case sees
 * another's players.
 */
using System.Net;

namespace Marbloom.ScoreServer.Tests;

public sealed class SubmissionCheckTests
{
    /// <summary>
    /// The digest is signed for best 100, weekly 100, game 4 and premium True. The game=5 row
    /// breaks the digest as well, yet expects 400, so a bad field is reported ahead of a bad
    /// digest. 99999999999 is all digits but exceeds int's maximum of 2147483647.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Refused => new()
    {
        // The digest covers the id, best score, weekly score, game and premium text; tampering with any one fails it.
        { "id={id}&game=4&weeklyscore=9000&premium=True&score1=100&name=X&hash={hash}", HttpStatusCode.Forbidden },
        { "id={id}&game=4&weeklyscore=100&premium=True&score1=9000&name=X&hash={hash}", HttpStatusCode.Forbidden },
        { "id={id}&game=4&weeklyscore=100&premium=False&score1=100&name=X&hash={hash}", HttpStatusCode.Forbidden },
        { "id={id}&game=4&weeklyscore=100&premium=True&score1=100&name=X&hash={HASH}", HttpStatusCode.Forbidden },
        { "id={id}&game=4&weeklyscore=100&premium=True&score1=100&name=X", HttpStatusCode.Forbidden },
        { "id={id}&game=5&weeklyscore=100&premium=True&score1=100&name=X&hash={hash}", HttpStatusCode.BadRequest },
        { "id={id}&weeklyscore=100&premium=True&score1=100&name=X&hash={hash}", HttpStatusCode.BadRequest },
        { "id={id}&game=4&weeklyscore=lots&premium=True&score1=100&name=X&hash={hash}", HttpStatusCode.BadRequest },
        { "id={id}&game=4&weeklyscore=100&premium=True&score1=1e3&name=X&hash={hash}", HttpStatusCode.BadRequest },
        { "id={id}&game=4&weeklyscore=100&premium=True&score1=99999999999&name=X&hash={hash}", HttpStatusCode.BadRequest },
        { "id={id}&game=4&weeklyscore=100&premium=yes&score1=100&name=X&hash={hash}", HttpStatusCode.BadRequest },
        { "id={id}&game=4&weeklyscore=100&premium=True&score1=100&score2=x&name=X&hash={hash}", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_refused_submission_changes_nothing(string query, HttpStatusCode status)
    {
        await using var server = await TestScoreServer.StartAsync();
        var id = await server.AddPlayerAsync("Ann", weekly: 50, best: 50);
        var hash = TestScoreServer.Md5Hex(id + "100" + "100" + "4" + "True" + TestScoreServer.CLIENT_SECRET);

        // Replace is case-sensitive, so {HASH} survives the {hash} step and receives the
        // upper-case digest.
        using var response = await server.SendAsync("?" + query.Replace("{id}", id).Replace("{hash}", hash).Replace("{HASH}", hash.ToUpperInvariant()));
        var record = await server.GetPlayerAsync(id);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
        // Every query carries the name X, so even a partial write would show against Ann.
        Assert.Equal(("Ann", 50, 50), (record.Name, record.ThisWeekScore, record.AllTimeScore));
    }

    [Theory]
    [InlineData("?game=3")]
    [InlineData("?game=four")]
    [InlineData("")]
    public async Task A_look_for_another_game_is_refused(string query)
    {
        await using var server = await TestScoreServer.StartAsync();

        // GetPlayerAsync sends game=4 and insists on a 200 answer, so this request is made
        // directly.
        using var response = await server.Http.GetAsync(ScoreServerHost.GET_PLAYER_PATH + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}
