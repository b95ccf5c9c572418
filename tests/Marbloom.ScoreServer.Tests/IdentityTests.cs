/*
 * Follows a player's identity through first contact, seeding, restarts and ids the server never
 * issued. The server assigns the ids, so the tests use the id in each answer for later calls
 * instead of assuming that the one they sent was kept. The restart tests stop one server and start
 * another on its data, which separates what is stored from what is generated anew.
 */
namespace Marbloom.ScoreServer.Tests;

public sealed class IdentityTests
{
    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task First_contact_gets_a_new_random_identity_with_a_default_name(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);

        var first = await server.GetPlayerAsync();
        // An empty id counts as none, so this look and the submission below each get an identity
        // of their own.
        var second = await server.GetPlayerAsync("");
        var submitted = await server.SetPlayerAsync("", weekly: 120, best: 340, name: "Newcomer");
        var again = await server.GetPlayerAsync(submitted.Id);

        Assert.Matches("^[0-9a-f]{32}$", first.Id);
        Assert.Matches("^Player[0-9]+$", first.Name);
        Assert.Equal(3, new[] { first.Id, second.Id, submitted.Id }.Distinct().Count());
        Assert.Equal(("Newcomer", 120, 340, "us"), (again.Name, again.ThisWeekScore, again.AllTimeScore, again.Country));
        Assert.True(again.Premium);
    }

    [Fact]
    public async Task A_seeded_server_repeats_its_identities_names_and_demo_players_and_an_unseeded_one_does_not()
    {
        // Each call runs a separate server and returns two contacts plus the demo players' rows,
        // so equal arrays mean that the seed fixes both the issued identities and the demo data.
        async Task<string[]> FirstContacts(int? seed)
        {
            await using var server = await TestScoreServer.StartAsync(options => options with { Seed = seed, SeedDemoPlayers = 5 });
            var first = await server.GetPlayerAsync();
            var second = await server.GetPlayerAsync();
            return [first.Id, first.Name, second.Id, second.Name, .. first.AllTimeBest.Select(row => row.Id + " " + row.Score)];
        }

        var seeded = await FirstContacts(7);
        Assert.Equal(seeded, await FirstContacts(7));
        Assert.NotEqual(seeded, await FirstContacts(8));
        Assert.Matches("^[0-9a-f]{32}$", seeded[0]);
        // Items 0 and 2 are the ids of the two contacts: a seed repeats ids between servers, not
        // within one.
        Assert.NotEqual(seeded[0], seeded[2]);

        var unseeded = await FirstContacts(null);
        Assert.NotEqual(unseeded[0], (await FirstContacts(null))[0]);
    }

    [Fact]
    public async Task A_seeded_server_restarted_on_its_data_hands_out_no_stored_identity_and_still_repeats_itself()
    {
        await using var first = await TestScoreServer.StartAsync(options => options with { Seed = 7, SeedDemoPlayers = 5 });
        var newcomer = await first.GetPlayerAsync();
        await first.SetPlayerAsync(newcomer.Id, weekly: 50, best: 50, name: "Newcomer");
        await first.StopAsync();
        var stored = first.PlayerIds();

        async Task<string[]> ContactsAfterRestart()
        {
            // Stopped, not disposed: disposing would delete the folder the next restart needs.
            var again = await TestScoreServer.RestartAsync(first, options => options with { Seed = 7, SeedDemoPlayers = 5 });
            try
            {
                return [(await again.GetPlayerAsync()).Id, (await again.GetPlayerAsync()).Id];
            }
            finally
            {
                await again.StopAsync();
            }
        }

        var contacts = await ContactsAfterRestart();
        // Five demo players and the newcomer who submitted a score make six.
        Assert.Equal(6, stored.Count);
        // The seed is the same as before, so replaying the sequence from its start would offer the
        // newcomer's stored id again.
        Assert.DoesNotContain(contacts, stored.Contains);
        // Looks store no player, so the second restart finds the same data and has to give the
        // same two ids.
        Assert.Equal(contacts, await ContactsAfterRestart());
    }

    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task An_id_the_server_never_gave_out_is_not_adopted(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        // Has the form of a real id, so it can be turned down only for never having been issued.
        const string MADE_UP = "0123456789abcdef0123456789abcdef";

        var looked = await server.GetPlayerAsync(MADE_UP);
        var submitted = await server.SetPlayerAsync(MADE_UP, weekly: 900, best: 900);
        var lookedAgain = await server.GetPlayerAsync(MADE_UP);

        Assert.DoesNotContain(MADE_UP, new[] { looked.Id, submitted.Id, lookedAgain.Id });
        // The submitted score is not lost: it is stored under the new id that the answer carries.
        Assert.Equal(900, (await server.GetPlayerAsync(submitted.Id)).AllTimeScore);
        Assert.Equal(0, lookedAgain.AllTimeScore);
    }

    [Fact]
    public async Task The_country_is_set_only_when_asked_and_scores_survive_a_restart()
    {
        var first = await TestScoreServer.StartAsync();
        var id = await first.AddPlayerAsync("Ann", weekly: 300, best: 300);
        await first.StopAsync();
        await using var second = await TestScoreServer.RestartAsync(first, options => options with { DefaultCountry = "DE" });

        // Zero scores leave the stored 300 in place, and the country stays as it was although the
        // restarted server has another default.
        var kept = await second.SetPlayerAsync(id, weekly: 0, best: 0, name: "Ann");
        // With updateCountry the new default applies, and "DE" comes back in lower case.
        var moved = await second.SetPlayerAsync(id, weekly: 0, best: 0, name: "Ann", updateCountry: true);

        Assert.Equal(("us", 300, 1), (kept.Country, kept.ThisWeekScore, kept.ThisWeekRank));
        Assert.Equal("de", moved.Country);
    }
}
