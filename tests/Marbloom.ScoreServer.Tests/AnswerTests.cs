using System.Net;
using Marbloom.ScoreServer.Http;

namespace Marbloom.ScoreServer.Tests;

public sealed class AnswerTests
{
    [Fact]
    public async Task Answers_and_refusals_carry_their_length_rather_than_coming_in_chunks()
    {
        await using var server = await TestScoreServer.StartAsync();
        var id = await server.AddPlayerAsync("Ann", weekly: 300, best: 300);

        using var look = await server.Http.GetAsync(ScoreServerHost.GET_PLAYER_PATH + "?game=4&id=" + id);
        // The explicit hash takes the place of a matching one, which makes the server answer 403.
        using var refusal = await server.SendAsync(TestScoreServer.SetPlayerQuery(id, 900, 900, "Ann", hash: new string('0', 32)));

        foreach (var (answer, status) in new[] { (look, HttpStatusCode.OK), (refusal, HttpStatusCode.Forbidden) })
        {
            var body = await answer.Content.ReadAsByteArrayAsync();
            Assert.Equal(status, answer.StatusCode);
            // The property is a nullable bool that is null when the header is absent, so this
            // accepts both null and false.
            Assert.NotEqual(true, answer.Headers.TransferEncodingChunked);
            Assert.Equal(body.Length, answer.Content.Headers.ContentLength);
            Assert.Equal("application/json; charset=utf-8", answer.Content.Headers.ContentType?.ToString());
        }
    }
}
