/*
 * Runs the tournament client against a live score server on loopback, so the request text, the
 * server's answer and the settings stored from it are tested together. InitializeAsync starts the
 * server on a temporary database and then points the client at its address. Tests set scores in
 * the static Settings, call Submit or Fetch, and compare the logged URLs, the player record and
 * the stored settings. Server and client have separate fake clocks, which lets a test move the
 * server into a new week by itself. The xUnit collection keeps these tests from running in
 * parallel with others that belong to it.
 */
using Marbloom.Engine.Content;
using Marbloom.Game.Frame;
using Marbloom.ScoreServer;
using Microsoft.Extensions.Time.Testing;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>The tournament client against the real score server over loopback HTTP.</summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class TournamentClientServerTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-e2e-").FullName;
    /// <summary>
    /// The server's own clock. Moving it changes the server's week but not the client's time, which
    /// is _game.Clock.
    /// </summary>
    private readonly FakeTimeProvider _serverClock = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
    private ScoreServerHost _server = null!;
    private ClientFixture _game = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address is known only after the start.
        // The client is therefore created second, from BaseAddress.
        _server = await ScoreServerHost.StartAsync(new ScoreServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = Path.Combine(_folder, "scores.db"),
            // These tests weigh the client's score submissions, which no verified round caps here.
            VerifiedRounds = false,
            Clock = _serverClock,
        }, CancellationToken.None);
        _game = new ClientFixture(_server.BaseAddress.ToString());
    }

    public async Task DisposeAsync()
    {
        // The client goes first while its server still runs, and the folder goes last because the
        // server keeps its database in it.
        _game.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Fetches the player and steps the game until one more answer than before has been loaded. The
    /// client's clock first moves on six seconds so that this call is not turned away as a repeat
    /// of a recent one.
    /// </summary>
    private void Fetch()
    {
        var before = _game.Loaded;
        _game.Clock.Advance(TimeSpan.FromSeconds(6));
        _game.Client.GetPlayer();
        _game.StepUntil(() => _game.Loaded > before);
    }

    /// <summary>
    /// Sends the stored scores and waits in the same way as Fetch, by comparing the Loaded count
    /// with its value before the call. The count is read first, so an answer can't be missed.
    /// </summary>
    private void Submit(bool withCountry = false)
    {
        var before = _game.Loaded;
        if (withCountry)
            _game.Client.SendPlayerWithCountry();
        else
            _game.Client.SendPlayer();
        _game.StepUntil(() => _game.Loaded > before);
    }

    [Fact]
    public void A_fresh_installation_submits_with_an_empty_id_keeps_the_identity_it_is_given_and_uses_it_afterwards()
    {
        Settings.SetWeeklyScore(120);
        Settings.SetBestScore(300);
        Submit();

        // The first submission has an empty id, since the settings hold none yet. The weekly score
        // of 120 travels as weeklyscore and the best score of 300 as score1.
        var sent = _game.Lines.First(l => l.Contains("/scores/SetPlayer.php?", StringComparison.Ordinal));
        Assert.Contains("SetPlayer.php?id=&game=4&weeklyscore=120&premium=True&score1=300&score2=0&score3=0&score4=0&name=&hash=", sent, StringComparison.Ordinal);
        // This id came from the server's answer. It must be in the settings, because the next
        // request takes it from there.
        var id = Settings.PublicId();
        Assert.Equal(32, id.Length);
        Assert.Equal(id, _game.Client.Player!.id);
        Assert.Equal((120, 1, 300), (_game.Client.Player.thisWeekScore, _game.Client.Player.thisWeekRank, _game.Client.Player.allTimeScore));
        Assert.False(string.IsNullOrEmpty(Settings.PublicName()));

        Fetch();
        Assert.Contains(_game.Lines, l => l == $"Getting player: {TournamentManagerUrl("GetPlayer")}?game=4&id={id}");
        Assert.Equal(id, Settings.PublicId());
        Assert.Single(_game.Client.Player!.thisWeekNeighbors);
    }

    [Fact]
    public void A_first_fetch_carries_the_game_alone()
    {
        // Without a stored id the parameter is left out of a fetch altogether, whereas a
        // submission sends it empty. The id in the answer is then stored.
        Fetch();
        Assert.Contains(_game.Lines, l => l == $"Getting player: {TournamentManagerUrl("GetPlayer")}?game=4");
        Assert.Equal(_game.Client.Player!.id, Settings.PublicId());
    }

    [Fact]
    public void A_new_week_sets_the_weekly_score_to_zero_before_the_week_is_stored()
    {
        // The first fetch stores the server's current week, which gives the later comparison its
        // starting point.
        Fetch();
        var week = Settings.Week();
        Settings.SetWeeklyScore(75);
        // An answer from within the same week must leave the weekly score alone, so 75 is still
        // there before the clock moves.
        Submit();
        Assert.Equal(75, Settings.WeeklyScore());

        // Seven days take the server from Wednesday 23 to Wednesday 30 December, crossing exactly
        // one week boundary.
        _serverClock.Advance(TimeSpan.FromDays(7));
        Fetch();

        Assert.Equal(week + 1, Settings.Week());
        Assert.Equal(0, Settings.WeeklyScore());
        // The 75 points are cleared on the client but not lost: the server now lists them under
        // the previous week, and the new week's list starts empty.
        Assert.Equal(75, _game.Client.Player!.previousWeekBest.Single().score);
        Assert.Empty(_game.Client.Player.thisWeekBest);
    }

    [Fact]
    public void A_name_with_query_characters_and_letters_outside_ASCII_reaches_the_server_unchanged()
    {
        // The characters &, =, # and + all have a meaning in a URL, and ë takes two bytes in
        // UTF-8. Unescaped, the name would be cut short or altered on the way.
        const string name = "Zoë & Jo=1 #2 +3";
        Settings.SetPublicName(name);
        Settings.SetWeeklyScore(10);
        Settings.SetBestScore(10);
        Submit(withCountry: true);

        Assert.Equal(name, _game.Client.Player!.name);
        Assert.Equal(name, Settings.PublicName());
        Assert.Equal("us", _game.Client.Player.country);
        var sent = _game.Lines.Last(l => l.Contains("/scores/SetPlayer.php?", StringComparison.Ordinal));
        Assert.Contains("&name=Zo%C3%AB%20%26%20Jo%3D1%20%232%20%2B3&updatecountry=true&hash=", sent, StringComparison.Ordinal);
    }

    [Fact]
    public void A_submission_with_a_wrong_digest_changes_nothing_on_the_server()
    {
        Settings.SetWeeklyScore(50);
        Settings.SetBestScore(50);
        Submit();
        var id = Settings.PublicId();

        Settings.SetWeeklyScore(9999);
        var honest = _game.Client.ComposeSendUrl(false);
        // Keeps the composed URL up to and including "&hash=" and puts 32 zeros where the digest
        // was, so the score of 9999 arrives with a digest that doesn't match.
        var forged = honest[..(honest.IndexOf("&hash=", StringComparison.Ordinal) + "&hash=".Length)] + new string('0', 32);
        // Sent straight through the runtime's web access, so the client doesn't handle the answer.
        // The wait ends after ten seconds at most, and the status check then decides.
        var request = _game.Runtime.Web.Get(forged);
        SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10));
        Assert.Equal(403, request.StatusCode);

        // Reads the record back from the server: still 50 points under the same id, although the
        // local setting says 9999.
        Fetch();
        Assert.Equal(id, _game.Client.Player!.id);
        Assert.Equal(50, _game.Client.Player.thisWeekScore);
    }

    [Fact]
    public void The_send_action_in_a_graph_submits_the_stored_scores()
    {
        Settings.SetWeeklyScore(33);
        Settings.SetBestScore(44);
        // Loading a scene would otherwise remove the client's object, so it is marked to be kept
        // before the load.
        _game.Runtime.Scenes.KeepAcrossLoads(_game.Client.SceneObject);
        // The graph has a single state with the send action in it. The test never calls the client
        // itself, so any answer that arrives was caused by the action.
        new SceneLoader(_game.Runtime).LoadFromText("game", "scenes/game.json", """
            { "objects": [ { "name": "Rules", "components": [ { "type": "StateMachine", "fields": { "Graph": {
                "states": [ { "name": "GameOver", "actions": [ { "type": "TournamentSendScoreAction" } ] } ] } } } ] } ] }
            """);
        _game.StepUntil(() => _game.Loaded > 0);

        Assert.Equal((33, 44), (_game.Client.Player!.thisWeekScore, _game.Client.Player.allTimeScore));
        Assert.Contains(_game.Lines, l => l.StartsWith("Player data sent to server: ", StringComparison.Ordinal));
    }

    private string TournamentManagerUrl(string what) => _server.BaseAddress.ToString().TrimEnd('/') + $"/scores/{what}.php";
}
