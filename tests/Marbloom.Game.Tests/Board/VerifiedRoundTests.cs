/*
 * Plays rounds in the game scene against a real score server and compares what the panel, the log,
 * the local queue and the server's records say about them. StartServer points the game at the
 * running server, so it comes before Start, which opens a scene on the test's data folder. Scenes
 * started one after another share that folder, and restarted servers share one database, so
 * tickets, saves and queued rounds carry over. Network answers arrive while frames run, so tests
 * wait with StepUntil before they assert.
 */
using System.Text.Json;
using Marbloom.Engine.Diagnostics;
using Marbloom.Game.Board;
using Marbloom.Game.Frame;
using Marbloom.Game.Tests.Tournament;
using Marbloom.Game.Tournament;
using Marbloom.Rules;
using Marbloom.ScoreServer;
using Marbloom.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// Rounds dealt from the score server's tickets, played in the game scene and sent to the real server over loopback,
/// which replays them: counted, kept while the server is down and sent once it is back, refused with its reason.
/// </summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class VerifiedRoundTests : IAsyncLifetime
{
    /// <summary>
    /// The panel line that says why a round was not counted; it stays blank for a counted round and
    /// for one still queued.
    /// </summary>
    private const string COUNTED = "Canvas/GameOver/Panel/Lines/Counted";
    private const string RANK = "Canvas/GameOver/Panel/Lines/Rank";

    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-verified-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];
    /// <summary>
    /// Only the games still to be disposed are listed: a test that ends one early takes it out.
    /// </summary>
    private readonly List<GameSceneRun> _games = [];

    // The server's clock starts at the real now, the game's device clock is the real one: tickets are usable on both.
    private readonly FakeTimeProvider _serverClock = new(DateTimeOffset.UtcNow);
    private ScoreServerHost? _server;

    /// <summary>
    /// The game's data is kept apart from the server's database, which lies beside it in the same
    /// folder.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    public Task InitializeAsync() => StartServer();

    public async Task DisposeAsync()
    {
        // Games end first, while their server still runs; then the address override is cleared, as
        // it is static and would point later tests at a stopped server. The folder goes last
        // because the database is in it.
        foreach (var game in _games)
            game.Dispose();
        BuildSettings.OverrideScoreServer(null);
        await StopServer();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The server on a free port over the same database, so a restart keeps its key, players and used tickets.</summary>
    private async Task StartServer()
    {
        _server = await ScoreServerHost.StartAsync(new ScoreServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = Path.Combine(_folder, "scores.db"),
            PromotionDirectory = Path.Combine(RepositoryContent.Root, "promotion"),
            Rules = RoundRulesReader.ReadFile(Path.Combine(RepositoryContent.Root, GameRules.FILE), GameRules.FILE),
            Clock = _serverClock,
            Seed = 5,
        }, CancellationToken.None);
        // Port 0 lets the system choose a free port, so the address is known only once the server
        // runs. A restart can get another port, so the override is set again each time.
        BuildSettings.OverrideScoreServer(_server.BaseAddress.ToString());
    }

    private async Task StopServer()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        // The field is cleared so that DisposeAsync does nothing more for a server the test has
        // already stopped.
        _server = null;
    }

    /// <summary>
    /// A second game finds the player, saved board and queue the first one left, so the tests
    /// dispose the first before starting it.
    /// </summary>
    private GameSceneRun Start(bool offline = false)
    {
        var game = new GameSceneRun(Directory.CreateDirectory(Data).FullName, _log, offline: offline);
        _games.Add(game);
        return game;
    }

    private bool Logged(string start) => _log.Exists(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// Gives -1 when no line starts so, which callers must rule out before comparing positions.
    /// </summary>
    private int LogIndex(string start) => _log.FindIndex(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// The wait is capped at 3000 frames. The log is passed as a lazy query, so lines added during
    /// the wait are there when it is read.
    /// </summary>
    private void StepUntil(GameSceneRun game, Func<bool> done, string awaited) =>
        WebFrames.StepUntil(game.Runtime, done, awaited, _log.Select(l => l.Text), maxFrames: 3000);

    private async Task<JsonElement> ServerRecord(string id)
    {
        using var http = new HttpClient { BaseAddress = _server!.BaseAddress };
        using var record = JsonDocument.Parse(await http.GetStringAsync($"/scores/GetPlayer.php?game=4&id={id}"));
        // The element is cloned because it would be unusable once its document is disposed on
        // return.
        return record.RootElement.Clone();
    }

    [Fact]
    public async Task A_round_dealt_from_a_ticket_is_replayed_and_counted_by_the_server_before_the_scores_go_and_then_ranked()
    {
        var game = Start();
        game.StepUntilTicketsAreAtHand(_log);
        // The first spare ticket is noted before Play, which should deal the round from it: ticket
        // and seed must both match.
        var ticket = SpareTickets.Load()[0];

        game.Tap("TitleCanvas/Play");
        Assert.Equal((ticket.Ticket, ticket.Seed), (game.Ticket, game.Board.Round.Seed));
        // The spares are filled up again first, so the used ticket is looked for in the refreshed
        // list too.
        game.StepUntilTicketsAreAtHand(_log);
        Assert.DoesNotContain(SpareTickets.Load(), kept => kept.Ticket == ticket.Ticket);

        game.PlayToTheEnd();
        // The rank is the last thing to arrive, after the round and then the scores have been
        // sent.
        StepUntil(game, () => game.Text(RANK).Length > 0, "rank");

        var score = game.Board.Round.Score;
        // This check has to come first: a missing line has index -1, which would pass the order
        // check below.
        Assert.True(LogIndex($"The round was counted: {score}") >= 0, "no counted round in the log");
        Assert.True(LogIndex($"The round was counted: {score}") < LogIndex(TournamentManager.SET_PLAYER_URL), "the scores went before the round was counted");
        Assert.Empty(SubmissionQueue.Load());
        Assert.Equal("", game.Text(COUNTED));
        var record = await ServerRecord(Settings.PublicId());
        Assert.Equal(score, record.GetProperty("thisWeekScore").GetInt32());
        // The rank on the panel is compared with the one the server gives to a separate request.
        Assert.Equal($"Rank #{record.GetProperty("thisWeekRank").GetInt32()} this week", game.Text(RANK));
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public async Task A_round_ended_while_the_server_is_down_stays_queued_across_a_restart_and_is_counted_once_the_server_is_back()
    {
        var first = Start();
        first.StepUntilTicketsAreAtHand(_log);
        // The server stops only once tickets are at hand, so the round is a ticketed one that can
        // be played but not sent.
        await StopServer();
        first.Tap("TitleCanvas/Play");
        var ticket = first.Ticket;
        Assert.NotEqual("", ticket);

        first.PlayToTheEnd();
        StepUntil(first, () => Logged("The round could not be sent"), "a failed send");
        var score = first.Board.Round.Score;
        // A failed send must leave exactly one entry, carrying the round's ticket and the player's
        // id.
        var queued = Assert.Single(SubmissionQueue.Load());
        Assert.Equal((ticket, Settings.PublicId()), (queued.Ticket, queued.Id));
        Assert.Equal("", first.Text(COUNTED));
        first.Dispose();
        // The game is taken off the list so that DisposeAsync does not dispose it again.
        _games.Remove(first);

        await StartServer();
        var second = Start();
        // No round is played in the second game: starting it is enough to send what the first left
        // queued.
        StepUntil(second, () => SubmissionQueue.Load().Count == 0, "the queued round sent");

        Assert.True(Logged($"The round was counted: {score}"), "the queued round was not counted");
        var record = await ServerRecord(Settings.PublicId());
        Assert.Equal(score, record.GetProperty("thisWeekScore").GetInt32());
        Assert.True(record.GetProperty("thisWeekRank").GetInt32() >= 1);
    }

    [Fact]
    public void A_practice_round_says_so_on_the_panel_and_is_never_queued()
    {
        // An offline game has no ticket to deal from, so it plays a practice round.
        var game = Start(offline: true);
        game.Tap("TitleCanvas/Play");
        Assert.Equal("", game.Ticket);

        game.PlayToTheEnd();

        Assert.True(game.Shown("Canvas/GameOver"));
        Assert.Equal("Practice round: not counted", game.Text(COUNTED));
        Assert.Empty(SubmissionQueue.Load());
        // An empty queue alone could also mean a round that was sent, so the log is checked for a
        // failed attempt as well.
        Assert.False(Logged("The round could not be sent"));
        Assert.True(Logged("A practice round starts"));
    }

    [Fact]
    public void A_round_the_server_refuses_leaves_the_queue_and_the_panel_gives_the_reason_in_the_players_language()
    {
        var game = Start();
        game.StepUntilTicketsAreAtHand(_log);
        game.Tap("TitleCanvas/Play");
        Assert.NotEqual("", game.Ticket);
        // The server's week turns while the round is played: its ticket no longer counts there.
        _serverClock.Advance(TimeSpan.FromDays(8));

        // Eight days are more than a week, so the server is in a later week whatever day the test
        // runs. The game's own clock does not move, so it plays and sends the round as usual.
        game.PlayToTheEnd();
        StepUntil(game, () => game.Text(COUNTED).Length > 0, "the refusal");

        // The log keeps the server's own words; the panel says the same in the game's.
        Assert.Single(_log, l => l.Text == "The round was not counted (HTTP/1.1 403 Forbidden): The ticket's week is over.");
        Assert.Equal("Not counted: its week is over", game.Text(COUNTED));
        // A refusal is final and empties the queue, unlike an unreachable server, which leaves the
        // round there for another try.
        Assert.Empty(SubmissionQueue.Load());
    }

    /// <summary>
    /// A player with a text editor and the saved board of a round in progress, one move left. The first version's save
    /// holds the score and the cells themselves; the current one holds the seed, the ticket and the moves.
    /// </summary>
    [Theory]
    [InlineData("score raised to 49,990 and cells rewritten in a first-version save")]
    [InlineData("a chain of the moves made to pass a cell twice")]
    [InlineData("the seed changed for another board, the ticket kept")]
    public async Task An_edited_save_played_to_its_end_ranks_nothing_above_what_was_played(string edit)
    {
        // An honest round is counted first, giving the server a known best that the edited save
        // must not raise.
        var honest = Start();
        honest.StepUntilTicketsAreAtHand(_log);
        honest.Tap("TitleCanvas/Play");
        honest.PlayToTheEnd();
        StepUntil(honest, () => honest.Text(RANK).Length > 0, "the honest round's rank");
        var played = honest.Board.Round.Score;
        honest.StepUntilTicketsAreAtHand(_log);
        // The edited saves use the next spare ticket, which the server has issued and which no
        // round has used.
        var ticket = SpareTickets.Load()[0];
        var rules = GameRules.Of(honest.Runtime);
        // Plays a whole round for the seed and drops the last chain, so a-b-c becomes a-b and the
        // save has one move left.
        string MovesBeforeTheLast(int seed) => string.Join('-', RoundBots.PlayLongest(rules, seed).Split('-')[..^1]);
        var moves = MovesBeforeTheLast(ticket.Seed);
        // The labels are matched as text here and again after the round, and a label that differs
        // falls to the last case, the changed seed. The repeated cell is made by cutting the first
        // chain: abcdef-gh becomes abcdab-gh. The changed seed gets moves that fit its own board,
        // so the save replays in the game and only the ticket disagrees.
        Settings.SetBoard(edit switch
        {
            "score raised to 49,990 and cells rewritten in a first-version save" =>
                "mb1;1;63;49990;1;RRRRRRR/YYYYYYY/GGGGGGG/BBBBBBB/PPPPPPP/RRRRRRR/YYYYYYY/GGGGGGG/BBBBBBB",
            "a chain of the moves made to pass a cell twice" =>
                $"mb3;{rules.Digest};{ticket.Seed};{ticket.Ticket};{moves[..4]}{moves[..2]}{moves[moves.IndexOf('-', StringComparison.Ordinal)..]}",
            _ => $"mb3;{rules.Digest};{ticket.Seed + 1};{ticket.Ticket};{MovesBeforeTheLast(ticket.Seed + 1)}",
        });
        honest.Dispose();
        _games.Remove(honest);
        // The log is cleared so that the honest round's counted line cannot be taken for the
        // edited one's.
        _log.Clear();

        var edited = Start();
        edited.Tap("TitleCanvas/Play");
        edited.PlayToTheEnd();
        StepUntil(edited, () => edited.Text(RANK).Length > 0, "the edited round's rank");

        var score = edited.Board.Round.Score;
        var record = await ServerRecord(Settings.PublicId());
        // The verified scores are read straight from the database and must agree with what the
        // server's answer shows.
        var verified = VerifiedScores.Read(Path.Combine(_folder, "scores.db"), Settings.PublicId());
        Assert.Equal((verified.Best, verified.WeekBest), (record.GetProperty("score1").GetInt32(), record.GetProperty("thisWeekScore").GetInt32()));
        switch (edit)
        {
            case "score raised to 49,990 and cells rewritten in a first-version save":
                // The game itself goes on from the raised score, so the total passes 49,990; with
                // no ticket in the save it is a practice round and the server keeps the honest
                // score.
                Assert.True(score > 49_990, $"the edited round ended at {score}");
                Assert.Equal("Practice round: not counted", edited.Text(COUNTED));
                Assert.Equal(new VerifiedScores(played, played), verified);
                break;
            case "a chain of the moves made to pass a cell twice":
                // Set aside as a save that does not replay: a new round of the next ticket was played and counted.
                Assert.True(Logged("The saved board does not read (the moves do not replay (chain 1: cell "), string.Join(" | ", _log));
                Assert.True(Logged($"The round was counted: {score}"), string.Join(" | ", _log));
                // The replacement round is genuine and may beat the honest one or not, so the
                // larger counts: 300 and 200 would leave 300.
                Assert.Equal(new VerifiedScores(Math.Max(played, score), Math.Max(played, score)), verified);
                break;
            default:
                // The server replays the moves on the board of the ticket's own seed, where the
                // first chain already fails, so the honest score stands.
                Assert.True(Logged("The round was not counted (HTTP/1.1 403 Forbidden): chain 1: cell "), string.Join(" | ", _log));
                Assert.Equal("Not counted: its moves do not fit its board", edited.Text(COUNTED));
                Assert.Equal(new VerifiedScores(played, played), verified);
                break;
        }
    }
}
