using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Marbloom.Desktop.Hosting;
using Marbloom.Game.Board;
using Marbloom.Game.Tournament;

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
    private readonly List<string> _output = [];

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
        using var game = StartGame(display, recording);
        try
        {
            var window = display.XDoTool("search", "--sync", "--name", DesktopHost.TITLE).Split('\n')[0];
            var server = ServerLine().Match(WaitForLine(ServerLine())).Groups["url"].Value.TrimEnd('/');
            var bot = new RoundBot(display, window, layout, settings, new RecordedPointer(recording), HostOutput);

            var round = bot.PlayToGameOver(bot.StartRound());

            Assert.Equal(Round.MOVES, bot.Moves.Count);
            Assert.True(round.Score >= Round.MOVES * ChainRules.Score(ChainRules.MIN_CHAIN, 0), $"score {round.Score} after {bot.Moves.Count} moves");
            // The week's score is not checked here: the first answer from the server, to this very submission, brings
            // the first week the device has seen, which resets it.
            Assert.True(SpinWait.SpinUntil(() => settings.BestScore() == round.Score, _patience),
                $"the stored best score is {settings.BestScore()}, not the round's {round.Score}");

            var stored = await WaitForStoredScore(server, settings, round.Score);
            Assert.Equal(round.Score, stored.GetProperty("thisWeekScore").GetInt32());
            Assert.Equal(round.Score, stored.GetProperty("score1").GetInt32());
            Assert.Equal(settings.PublicName(), stored.GetProperty("name").GetString());

            if (kept is not null)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
                RecordedRound.Describe(kept, round.Score, stored.GetProperty("name").GetString()!);
            }
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Asks the server for the player until the round's score has reached it; the submission starts at the last pop.</summary>
    private async Task<JsonElement> WaitForStoredScore(string server, SavedSettings settings, int score)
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
            $"it answered {(answer.ValueKind == JsonValueKind.Undefined ? "nothing" : answer.GetRawText())}; the host said: {HostOutput()}");
        return answer;
    }

    private Process StartGame(VirtualDisplay display, string recording)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        string[] arguments = [Path.Combine(AppContext.BaseDirectory, "Marbloom.Desktop.dll"), "--scene", "game", "--data-dir", _data,
            "--seed", SEED, "--clock", CLOCK, "--size", $"{WIDTH}x{HEIGHT}", "--language", "en", "--record", recording];
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        var game = Process.Start(start)!;
        game.OutputDataReceived += (_, line) => { if (line.Data is not null) lock (_output) _output.Add(line.Data); };
        game.ErrorDataReceived += (_, line) => { if (line.Data is not null) lock (_output) _output.Add(line.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    private string HostOutput()
    {
        lock (_output)
            return string.Join(" | ", _output.TakeLast(40));
    }

    private string WaitForLine(Regex pattern)
    {
        string? found = null;
        SpinWait.SpinUntil(() =>
        {
            lock (_output)
                found = _output.Find(pattern.IsMatch);
            return found is not null;
        }, _patience);
        return found ?? throw new TimeoutException($"no line like {pattern}; the host said: {HostOutput()}");
    }

    [GeneratedRegex(@"Score server: (?<url>http://127\.0\.0\.1:\d+/?) \(embedded\)")]
    private static partial Regex ServerLine();
}
