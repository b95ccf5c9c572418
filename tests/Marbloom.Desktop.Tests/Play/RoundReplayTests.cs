using System.Globalization;
using System.Text.Json;
using Marbloom.Desktop.Hosting;
using Marbloom.Desktop.Input;
using Marbloom.Game.Board;
using Marbloom.Rules;
using Marbloom.Game.Tournament;
using Marbloom.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>The recorded round replayed in the real host: it plays to game over with the recorded score, and the score server keeps it.</summary>
[Collection(WholeRounds.NAME)]
public sealed class RoundReplayTests : IDisposable
{
    private static readonly string ROUND_REPLAY = Path.Combine(AppContext.BaseDirectory, "Replays", "round.txt");

    /// <summary>A round replays in under a minute at 60 frames a second; a busy machine draws them slower.</summary>
    private static readonly TimeSpan _longestRun = TimeSpan.FromMinutes(5);

    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-round-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_recorded_round_replays_to_game_over_and_the_server_keeps_its_score()
    {
        var script = InputScript.Load(ROUND_REPLAY);
        var frames = RecordedRound.Frames(script);
        var data = Path.Combine(_folder, "data");

        var run = HostProcess.Run(_longestRun, "--scene", "game", "--replay", ROUND_REPLAY, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", WindowedHost.Learned(data), "--language", "en");

        Assert.True(run.ExitCode == 0, run.Errors);
        var settings = new SavedSettings(data);
        var board = settings.Board();
        var content = ContentLocation.Find(AppContext.BaseDirectory);
        var rules = RoundRulesReader.ReadFile(Path.Combine(content, GameRules.FILE), GameRules.FILE);
        Assert.True(BoardText.TryRead(board, rules, out var round, out _, out var failure), $"the saved board '{board}' does not read: {failure}");
        Assert.True(round.IsOver, $"the replay ended with {round.MovesLeft} moves left: '{board}'");
        Assert.Equal(RecordedRound.Score(ROUND_REPLAY), round.Score);
        Assert.Equal(round.Score, settings.BestScore());
        // The panel shows the score the log names, and the embedded server replayed the moves to the same.
        Assert.Contains($"Game over: {round.Score} points, queued to be counted.", run.Output, StringComparison.Ordinal);
        Assert.Contains($"The round was counted: {round.Score}", run.Output, StringComparison.Ordinal);

        // The host's own server has stopped; the same database served again, on the clock the round ended at.
        var ended = script.Clock!.Value + TimeSpan.FromSeconds(frames / 60.0);
        using var server = EmbeddedScoreServer.Start(data, content, demoPlayers: 0, clock: new FakeTimeProvider(ended));
        using var http = new HttpClient();
        var id = settings.PublicId();
        var url = new Uri(server.BaseAddress, $"scores/GetPlayer.php?game={TournamentManager.GAME_ID.ToString(CultureInfo.InvariantCulture)}&id={Uri.EscapeDataString(id)}");
        var player = JsonDocument.Parse(await http.GetStringAsync(url)).RootElement;
        Assert.Equal(id, player.GetProperty("id").GetString());
        Assert.Equal(settings.PublicName(), player.GetProperty("name").GetString());
        Assert.Equal((round.Score, round.Score), (player.GetProperty("thisWeekScore").GetInt32(), player.GetProperty("score1").GetInt32()));
        Assert.Equal(new VerifiedScores(round.Score, round.Score), VerifiedScores.Read(Path.Combine(data, EmbeddedScoreServer.DATABASE_FILE), id));
    }
}
