/*
 * Runs the game scene against a score server started in the same process and follows a round's
 * rank from the last move to the panel's text. InitializeAsync starts the server and points the
 * build settings at it before the test creates the scene. DisposeAsync takes things down with the
 * game first and the folder, which holds the server's database, last.
 */
using Marbloom.Engine.Diagnostics;
using Marbloom.Game.Frame;
using Marbloom.Game.Tests.Tournament;
using Marbloom.ScoreServer;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Board;

/// <summary>The game-over panel against the real score server over loopback: a counted round's rank once the server answers.</summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class GameOverRankTests : IAsyncLifetime
{
    private const string RANK = "Canvas/GameOver/Panel/Lines/Rank";

    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-rank-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];
    private ScoreServerHost _server = null!;
    private GameSceneRun? _game;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address is known only once the server
        // has started.
        _server = await ScoreServerHost.StartAsync(new ScoreServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = Path.Combine(_folder, "scores.db"),
            PromotionDirectory = Path.Combine(RepositoryContent.Root, "promotion"),
            SeedDemoPlayers = 12,
            Seed = 3,
        }, CancellationToken.None);
        // The override is static and would reach other tests, which is why it is set back to null
        // afterwards and the class belongs to a collection, whose tests xUnit runs one at a time.
        BuildSettings.OverrideScoreServer(_server.BaseAddress.ToString());
    }

    public async Task DisposeAsync()
    {
        _game?.Dispose();
        BuildSettings.OverrideScoreServer(null);
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Game_over_shows_the_rank_the_server_sends_back_and_its_leaderboard_button_opens_the_screen_over_it()
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        var game = _game = new GameSceneRun(data, _log, offline: false);
        game.StepUntilTicketsAreAtHand(_log);
        game.Tap("TitleCanvas/Play");

        game.PlayToTheEnd();
        // The answer comes over real HTTP after an unknown number of frames, so the test steps
        // until the line has text, up to 3000 frames.
        WebFrames.StepUntil(game.Runtime, () => game.Text(RANK).Length > 0, "rank", _log.Select(l => l.Text), maxFrames: 3000);

        var player = Globals.TournamentManager.Player!;
        Assert.Equal(Settings.WeeklyScore(), player.thisWeekScore);
        // The exact rank is left open and only has to be 1 or more; the label must then repeat it,
        // so rank 4 reads "Rank #4 this week".
        Assert.True(player.thisWeekRank >= 1);
        Assert.Equal($"Rank #{player.thisWeekRank} this week", game.Text(RANK));
        Assert.True(game.Shown("Canvas/GameOver"));

        game.Tap("Canvas/GameOver/Panel/Leaderboard");
        Assert.True(game.Shown("MenuCanvas/Menu"));
        game.Tap("MenuCanvas/Menu/Content/CloseButton");
        game.Settle();
        Assert.False(game.Shown("MenuCanvas/Menu"));
        Assert.True(game.Shown("Canvas/GameOver"));

        game.Tap("Canvas/GameOver/Panel/PlayAgain");
        game.Settle();
        Assert.False(game.Shown("Canvas/GameOver"));
        Assert.Equal(0, game.Board.Round.Score);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }
}
