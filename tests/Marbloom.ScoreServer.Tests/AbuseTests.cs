using System.Net;
using System.Text.Json;
using Marbloom.ScoreServer.Http;

namespace Marbloom.ScoreServer.Tests;

/// <summary>What an attacker who reads the leaderboards and knows the built-in secret can and cannot do.</summary>
public sealed class AbuseTests
{
    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task No_answer_carries_another_players_private_id_and_own_rows_carry_the_players_own(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        var ids = new List<string>();
        // The list's count is read before each Add, so Ann, Bob and Cid score 100, 101 and 102 and
        // no two tie.
        foreach (var name in new[] { "Ann", "Bob", "Cid" })
            ids.Add(await server.AddPlayerAsync(name, weekly: 100 + ids.Count, best: 100 + ids.Count));
        // Seven days move the first scores into the previous week, so that the previous week's
        // list has rows to check as well.
        server.Clock.Advance(TimeSpan.FromDays(7));
        foreach (var (id, score) in ids.Select((id, i) => (id, 300 + i)))
            await server.SetPlayerAsync(id, weekly: score, best: score);

        // Gathers the ids under which players appear to others. As a set it stays at three entries
        // only if a player's public id is the same for each viewer.
        var publicIds = new HashSet<string>();
        foreach (var id in ids)
        {
            // Covers three kinds of answer: a look with an id, a submission, and a look without an
            // id.
            var bodies = new[]
            {
                await server.Http.GetStringAsync(ScoreServerHost.GET_PLAYER_PATH + "?game=4&id=" + id),
                await server.Http.GetStringAsync(ScoreServerHost.SET_PLAYER_PATH + TestScoreServer.SetPlayerQuery(id, 1, 1, "Again")),
                await server.Http.GetStringAsync(ScoreServerHost.GET_PLAYER_PATH + "?game=4"),
            };
            // Searches the raw body rather than parsed fields, so a private id would be caught
            // wherever it appeared.
            foreach (var other in ids.Where(other => other != id))
                Assert.All(bodies, body => Assert.DoesNotContain(other, body, StringComparison.Ordinal));
            // The top rows held since this player's own look show it to everyone else under its public id.
            var newcomer = await server.GetPlayerAsync();
            publicIds.UnionWith(newcomer.ThisWeekBest.Concat(newcomer.PreviousWeekBest).Concat(newcomer.AllTimeBest).Select(row => row.Id));

            var record = await server.GetPlayerAsync(id);
            var rows = record.ThisWeekBest.Concat(record.ThisWeekNeighbors).Concat(record.PreviousWeekBest).Concat(record.AllTimeBest).ToList();
            // Four lists are joined above, so a count of 4 fits one row of the player's own in
            // each.
            Assert.Equal(4, rows.Count(row => row.Id == id));
            publicIds.UnionWith(rows.Where(row => row.Id != id).Select(row => row.Id));
        }

        // Each other player shows under one stable public id, whoever looks.
        Assert.Equal(3, publicIds.Count);
        // Public ids have the same shape as private ones, 32 lowercase hex digits, so the two
        // cannot be told apart by their form.
        Assert.All(publicIds, publicId => Assert.Matches("^[0-9a-f]{32}$", publicId));
    }

    [Fact]
    public async Task Renaming_a_row_signed_with_the_built_in_secret_changes_nobodys_record()
    {
        await using var server = await TestScoreServer.StartAsync();
        var victim = await server.AddPlayerAsync("Ann", weekly: 900, best: 900);
        var before = await server.GetPlayerAsync(victim);

        // The takeover: read the week's first row, sign a rename of it with the built-in secret, clear the premium mark.
        var rowId = (await server.GetPlayerAsync()).ThisWeekBest[0].Id;
        // The hashed values match those in the query, so the request is correctly signed and the
        // outcome rests on how the server treats a public id.
        var hash = TestScoreServer.Md5Hex(rowId + "0" + "0" + "4" + "False" + ScoreServerOptions.DEFAULT_SECRET);
        using var rename = await server.SendAsync(
            $"?id={rowId}&game=4&weeklyscore=0&premium=False&score1=0&score2=0&score3=0&score4=0&name=PWNED&updatecountry=true&hash={hash}");
        var answer = JsonSerializer.Deserialize<JsonElement>(await rename.Content.ReadAsStringAsync());
        var forged = await server.SendAsync(TestScoreServer.SetPlayerQuery(rowId, weekly: 2147483647, best: 2147483647, name: "PWNED"));

        var after = await server.GetPlayerAsync(victim);
        Assert.Equal(HttpStatusCode.OK, rename.StatusCode);
        // The rename is answered with OK but under an id that is neither the row's nor Ann's: the
        // server treated it as a new player.
        Assert.NotEqual(rowId, answer.GetProperty("id").GetString());
        Assert.NotEqual(victim, answer.GetProperty("id").GetString());
        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        // Comparing the serialized records covers the nested lists by content, where comparing the
        // list objects could come down to references.
        Assert.Equal(JsonSerializer.Serialize(before), JsonSerializer.Serialize(after));
        Assert.Equal(("Ann", true, 900), (after.Name, after.Premium, after.ThisWeekScore));
        Assert.Equal(["Ann"], after.ThisWeekBest.Select(row => row.Name));
        Assert.Contains(server.Lines, line => line.Contains("implausible weeklyscore=2147483647", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_flood_of_looks_adds_no_rows_and_an_identity_gets_its_row_at_its_first_submission()
    {
        await using var server = await TestScoreServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Http.BaseAddress };
        var issued = new HashSet<string>();
        for (var i = 0; i < 10_000; i++)
        {
            // Rotates through four kinds of look: no id, an empty id, a well-formed id made from
            // the counter (2 becomes 31 zeros and a 2), and one of 5000 characters.
            var query = (i % 4) switch
            {
                0 => "?game=4",
                1 => "?game=4&id=",
                2 => "?game=4&id=" + i.ToString("x32", System.Globalization.CultureInfo.InvariantCulture),
                _ => "?game=4&id=" + new string('f', 5000),
            };
            using var answer = await http.GetAsync(ScoreServerHost.GET_PLAYER_PATH + query);
            answer.EnsureSuccessStatusCode();
            // Reading the first hundred bodies is enough to show that each such look was given a
            // different id.
            if (i < 100)
                issued.Add(JsonSerializer.Deserialize<JsonElement>(await answer.Content.ReadAsStringAsync()).GetProperty("id").GetString()!);
        }

        // Counted before the submission below, which does add a row. The sum is zero only if all
        // three tables are empty.
        var rowsAfterFlood = server.CountRows("players") + server.CountRows("weekly_scores") + server.CountRows("last_weekly");
        var id = (await server.GetPlayerAsync()).Id;
        // The id is recognised although no submission has been made with it yet, so recognition
        // cannot depend on a player row.
        var again = await server.GetPlayerAsync(id);
        var submitted = await server.SetPlayerAsync(id, weekly: 40, best: 40, name: "Late");

        Assert.Equal(0, rowsAfterFlood);
        Assert.Equal(100, issued.Count);
        Assert.Equal(id, again.Id);
        Assert.Matches("^Player[0-9]{5}$", again.Name);
        Assert.Equal((id, "Late", 40), (submitted.Id, submitted.Name, submitted.ThisWeekScore));
        Assert.Equal(1, server.CountRows("players"));
    }

    [Fact]
    public async Task An_identity_keeps_its_default_name_until_its_first_submission_names_it()
    {
        await using var server = await TestScoreServer.StartAsync();
        var fresh = await server.GetPlayerAsync();

        // A zero-width space is cleaned away to nothing, so the submission counts as unnamed and
        // the default name has to survive it.
        var unnamed = await server.SetPlayerAsync(fresh.Id, weekly: 10, best: 10, name: "\u200B");

        Assert.Equal(fresh.Name, (await server.GetPlayerAsync(fresh.Id)).Name);
        Assert.Equal(fresh.Name, unnamed.Name);
    }
}
