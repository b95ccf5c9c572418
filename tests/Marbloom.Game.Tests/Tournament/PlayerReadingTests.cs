/*
 * Checks how Player.Parse turns a server answer into a record. One full answer covers names, types
 * and unknown fields, smaller ones cover missing and null fields, and the rest must fail with a
 * PlayerFormatException whose message says where or why. Parse judges only the JSON's shape and
 * types: an empty object passes and gives an empty id.
 */
using Marbloom.Engine;
using Marbloom.Game.Tournament;

namespace Marbloom.Game.Tests.Tournament;

public sealed class PlayerReadingTests
{
    private readonly Runtime _runtime = new();

    /// <summary>
    /// Some entries are there to be ignored: "ThisWeekRank" and "Score" differ from real field
    /// names only in case, while "extra" and "badge" match nothing, and "extra" nests deeply enough
    /// to test skipping. Row fields come in varying order, "score4" is the largest int and
    /// "allTimeBest" is left out.
    /// </summary>
    private const string FULL_ANSWER = """
        {
          "id": "p-17", "name": "Ann", "country": "PL", "week": 212, "premium": true,
          "weekEnd": "2019-06-02-23-59+02:00", "thisWeekScore": 4100,
          "score1": 9000, "score2": 2, "score3": -3, "score4": 2147483647,
          "ThisWeekRank": 99, "allTimeScore": 123456, "allTimeRank": 42,
          "extra": { "nested": [1, { "deep": null }, "x"] },
          "thisWeekBest": [
            { "name": "Bo", "id": "p-1", "score": 8000, "premium": false, "country": "SE", "rank": 5, "badge": "gold" },
            { "name": "Ann", "id": "p-17", "score": 4100, "premium": true, "country": "PL" }
          ],
          "thisWeekNeighbors": [],
          "previousWeekBest": [{ "id": "p-3", "Score": 7 }]
        }
        """;

    [Fact]
    public void Every_field_is_read_by_its_exact_name()
    {
        var player = Player.Parse(FULL_ANSWER);

        Assert.Equal(("p-17", "Ann", "PL", 212, true), (player.id, player.name, player.country, player.week, player.premium));
        Assert.Equal("2019-06-02-23-59+02:00", player.weekEnd);
        Assert.Equal([4100, 9000, 2, -3, int.MaxValue, 123456, 42],
            [player.thisWeekScore, player.score1, player.score2, player.score3, player.score4, player.allTimeScore, player.allTimeRank]);
        // The answer holds 99 under "ThisWeekRank". Names are matched by case, so the field keeps
        // its initial 0.
        Assert.Equal(0, player.thisWeekRank);

        Assert.Equal(2, player.thisWeekBest.Count);
        var first = player.thisWeekBest[0];
        Assert.Equal(("Bo", "p-1", 8000, false, "SE", 5), (first.name, first.id, first.score, first.premium, first.country, first.rank));
        Assert.Equal(("p-17", true), (player.thisWeekBest[1].id, player.thisWeekBest[1].premium));
        Assert.Empty(player.thisWeekNeighbors);
        // The row's 7 stands under "Score" with a capital, so it is not read either, although the
        // row itself is kept.
        Assert.Equal(0, Assert.Single(player.previousWeekBest).score);
        Assert.Empty(player.allTimeBest);
    }

    /// <summary>
    /// Null is treated like a missing field, even for numbers, booleans and lists. Texts stay empty
    /// and lists stay empty rather than becoming null, so callers can use them without a null
    /// check.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{ "id": null, "name": null, "country": null, "weekEnd": null, "week": null, "premium": null, "thisWeekRank": null, "thisWeekBest": null, "thisWeekNeighbors": null, "previousWeekBest": null, "allTimeBest": null }""")]
    public void Missing_and_null_fields_keep_their_initial_values(string json)
    {
        var player = Player.Parse(json);

        Assert.Equal(["", "", "", ""], [player.id, player.name, player.country, player.weekEnd]);
        Assert.Equal((0, false, 0), (player.week, player.premium, player.thisWeekRank));
        Assert.All(new[] { player.thisWeekBest, player.thisWeekNeighbors, player.previousWeekBest, player.allTimeBest }, Assert.Empty);
    }

    /// <summary>
    /// Inside a row, null fields fall back in the same way, but a null in place of a whole row is
    /// an error, as the "thisWeekNeighbors[0]" case below shows.
    /// </summary>
    [Fact]
    public void A_row_with_null_fields_keeps_their_initial_values()
    {
        var row = Assert.Single(Player.Parse("""{ "allTimeBest": [{ "name": null, "id": null, "country": null, "score": null, "premium": null }] }""").allTimeBest);

        Assert.Equal(("", "", "", 0, false), (row.name, row.id, row.country, row.score, row.premium));
    }

    /// <summary>
    /// The message starts with the path to the bad value, counting rows from 0: in
    /// "allTimeBest[1].score" the empty first row was accepted and the second failed. Nothing is
    /// converted, so "7" in quotes is no number and 1 is no boolean. 2147483648 is one above the
    /// largest int and is refused rather than wrapped.
    /// </summary>
    [Theory]
    [InlineData("""{ "thisWeekRank": "7" }""", "thisWeekRank: expected a number, found a string.")]
    [InlineData("""{ "name": 5 }""", "name: expected a string, found a number.")]
    [InlineData("""{ "weekEnd": {} }""", "weekEnd: expected a string, found an object.")]
    [InlineData("""{ "premium": 1 }""", "premium: expected true or false, found a number.")]
    [InlineData("""{ "week": 1.5 }""", "week: expected a 32-bit integer, found 1.5.")]
    [InlineData("""{ "allTimeRank": 2147483648 }""", "allTimeRank: expected a 32-bit integer, found 2147483648.")]
    [InlineData("""{ "thisWeekBest": {} }""", "thisWeekBest: expected an array, found an object.")]
    [InlineData("""{ "allTimeBest": [{}, { "score": true }] }""", "allTimeBest[1].score: expected a number, found a boolean.")]
    [InlineData("""{ "thisWeekNeighbors": [null] }""", "thisWeekNeighbors[0]: expected an object, found null.")]
    [InlineData("""{ "previousWeekBest": [[]] }""", "previousWeekBest[0]: expected an object, found an array.")]
    public void A_field_of_the_wrong_type_is_named_in_the_failure(string json, string message) =>
        Assert.Equal(message, Assert.Throws<PlayerFormatException>(() => Player.Parse(json)).Message);

    /// <summary>
    /// Valid JSON of another kind is reported by what was found, and everything else as invalid
    /// JSON: empty text, an HTML page, a cut-off object and a second object after the first.
    /// Assert.Throws wants exactly PlayerFormatException, so a JSON reader's own exception must not
    /// come through.
    /// </summary>
    [Theory]
    [InlineData("[]", "found an array")]
    [InlineData("42", "found a number")]
    [InlineData("\"player\"", "found a string")]
    [InlineData("null", "found null")]
    [InlineData("", "not valid JSON")]
    [InlineData("<html>502 Bad Gateway</html>", "not valid JSON")]
    [InlineData("{ \"id\": \"p-1\"", "not valid JSON")]
    [InlineData("{} {}", "not valid JSON")]
    public void An_answer_that_is_not_one_JSON_object_is_rejected(string json, string reason) =>
        Assert.Contains(reason, Assert.Throws<PlayerFormatException>(() => Player.Parse(json)).Message, StringComparison.Ordinal);
}
