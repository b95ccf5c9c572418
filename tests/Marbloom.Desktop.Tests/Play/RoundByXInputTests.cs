using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Marbloom.Desktop.Hosting;
using Marbloom.Rules;
using Marbloom.Game.Tournament;
using Marbloom.TestSupport;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// A whole round played in the real host with real X input, chain after chain until no move is left, and its score
/// found on the embedded score server. The host records the round, which paces the bot; with
/// <see cref="RECORDING_VARIABLE"/> set the recording is kept there, its score noted (tools/record_round.sh).
/// </summary>
[Collection(WholeRounds.NAME)]
public sealed partial class RoundByXInputTests : IDisposable
{
    public const string RECORDING_VARIABLE = "MARBLOOM_ROUND_RECORDING";
    public const string SEED = "7";
    public const string CLOCK = "2026-12-24T12:00:00Z";
    public const int WIDTH = 540;
    public const int HEIGHT = 960;

    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-round-").FullName;
    private readonly string _data;

    public RoundByXInputTests() => _data = Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_round_played_by_x_input_to_game_over_reaches_the_server_with_its_score()
    {
        var content = ContentLocation.Find(AppContext.BaseDirectory);
        // The layout runtime first: the settings reader's runtime must be the last one started.
        var layout = GameSceneLayout.Measure(content, WIDTH, HEIGHT);
        var settings = new SavedSettings(_data);
        var kept = Environment.GetEnvironmentVariable(RECORDING_VARIABLE) is { Length: > 0 } path ? Path.GetFullPath(path) : null;
        var recording = kept ?? Path.Combine(_folder, "round.txt");
        using var display = VirtualDisplay.Start();
        using var game = WindowedHost.Start(display, "--scene", "game", "--data-dir", WindowedHost.Learned(_data), "--seed", SEED, "--clock", CLOCK,
            "--size", $"{WIDTH}x{HEIGHT}", "--language", "en", "--record", recording);
        var window = display.XDoTool("search", "--sync", "--name", DesktopHost.TITLE).Split('\n')[0];
        var server = ServerLine().Match(game.WaitForLine(ServerLine(), _patience)).Groups["url"].Value.TrimEnd('/');
        var bot = new RoundBot(display, window, layout, settings, new RecordedInput(recording), () => game.Output());

        var round = bot.PlayToGameOver(bot.StartRound());

        var rules = layout.Rules;
        Assert.Equal(rules.Moves, bot.Moves.Count);
        Assert.True(round.Score >= rules.Moves * ChainRules.Score(rules, rules.MinChain, 0), $"score {round.Score} after {bot.Moves.Count} moves");
        Assert.True(SpinWait.SpinUntil(() => settings.BestScore() == round.Score, _patience),
            $"the stored best score is {settings.BestScore()}, not the round's {round.Score}");
        // The title's widget asked for the player before the round, so the week is known and its score kept.
        Assert.Equal(round.Score, settings.WeeklyScore());

        var stored = await WaitForStoredScore(server, settings, round.Score, game);
        Assert.Equal(round.Score, stored.GetProperty("thisWeekScore").GetInt32());
        Assert.Equal(round.Score, stored.GetProperty("score1").GetInt32());
        Assert.Equal(settings.PublicName(), stored.GetProperty("name").GetString());
        // The panel's score is the one the log names; the server replayed the round's moves to the same.
        game.WaitForLine(new Regex($"^Game over: {round.Score} points, queued to be counted\\.$"), _patience);
        game.WaitForLine(new Regex($"^The round was counted: {round.Score}$"), _patience);
        Assert.Equal(new VerifiedScores(round.Score, round.Score), VerifiedScores.Read(Path.Combine(_data, EmbeddedScoreServer.DATABASE_FILE), settings.PublicId()));

        if (kept is not null)
        {
            game.Process.Kill(entireProcessTree: true);
            game.Process.WaitForExit();
            RecordedRound.Describe(kept, round.Score, stored.GetProperty("name").GetString()!);
        }
    }

    /// <summary>Asks the server for the player until the round's score has reached it; the submission starts at the last pop.</summary>
    private static async Task<JsonElement> WaitForStoredScore(string server, SavedSettings settings, int score, WindowedHost game)
    {
        using var http = new HttpClient();
        var deadline = DateTime.UtcNow + _patience;
        JsonElement answer = default;
        while (DateTime.UtcNow < deadline)
        {
            var id = settings.PublicId();
            if (id.Length > 0)
            {
                var url = new Uri($"{server}/scores/GetPlayer.php?game={TournamentManager.GAME_ID.ToString(CultureInfo.InvariantCulture)}&id={Uri.EscapeDataString(id)}");
                answer = JsonDocument.Parse(await http.GetStringAsync(url)).RootElement.Clone();
                if (answer.GetProperty("thisWeekScore").GetInt32() == score)
                    return answer;
            }
            await Task.Delay(300);
        }
        Assert.Fail($"the server did not hold score {score} for player '{settings.PublicId()}' within {_patience.TotalSeconds} s; " +
            $"it answered {(answer.ValueKind == JsonValueKind.Undefined ? "nothing" : answer.GetRawText())}; the host said: {game.Output()}");
        return answer;
    }

    [GeneratedRegex(@"Score server: (?<url>http://127\.0\.0\.1:\d+/?) \(embedded\)")]
    private static partial Regex ServerLine();
}
