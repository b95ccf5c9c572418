using System.Globalization;
using System.Text.RegularExpressions;
using Marbloom.Desktop.Hosting;
using Marbloom.Rules;
using Marbloom.TestSupport;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// Level 1 played in the real host with real X input by a new player: Levels on the title, the level's node on the map,
/// Play on its goal card, then the chains the goal-seeking bot picks on the same level from the seed the host logged,
/// to the level's end; its stars are found in the settings the host left, and survive a kill while they tally in.
/// With <see cref="RECORDING_VARIABLE"/> set the first test keeps its recording there, and beside it (".steps") the
/// frame of each tap and chain and of the tally's end, for tools/level_shots.sh.
/// </summary>
[Collection(WholeRounds.NAME)]
public sealed partial class LevelByXInputTests : IDisposable
{
    public const string RECORDING_VARIABLE = "MARBLOOM_LEVEL_RECORDING";

    private const int LEVEL = 1;

    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-level-").FullName;
    private readonly string _data;
    private readonly string _recording;

    public LevelByXInputTests()
    {
        _data = Path.Combine(_folder, "data");
        _recording = Path.Combine(_folder, "level.txt");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Level_one_played_by_x_input_is_won_shows_its_end_card_and_keeps_its_stars()
    {
        var layout = LevelSceneLayout.Measure(ContentLocation.Find(AppContext.BaseDirectory), RoundByXInputTests.WIDTH, RoundByXInputTests.HEIGHT, LEVEL);
        var settings = new SavedSettings(_data);
        int stars;
        using (var display = VirtualDisplay.Start())
        using (var game = Start(display))
        {
            var player = Player(display, layout);
            var won = PlayToTheEnd(game, player, layout);
            stars = won.Stars;

            // Retry is the end card's: its tap deals the level again.
            player.AwaitFrame(player.ReleaseFrame + layout.TallyEndFrames + LevelSceneLayout.FADE_FRAMES);
            player.Tap(LevelSceneLayout.EndCardButton("Retry"));
            Assert.True(SpinWait.SpinUntil(() => game.Lines(Started()).Count == 2, _patience),
                $"Retry on the end card did not start level {LEVEL} again; the host said: {game.Output()}");
            if (Environment.GetEnvironmentVariable(RECORDING_VARIABLE) is { Length: > 0 } kept)
                Keep(Path.GetFullPath(kept), player, layout);
        }

        Assert.InRange(stars, 1, 3);
        Assert.Equal(stars, settings.LevelStars(LEVEL));
    }

    [Fact]
    public void A_kill_while_the_stars_tally_in_keeps_them_for_the_next_start()
    {
        var layout = LevelSceneLayout.Measure(ContentLocation.Find(AppContext.BaseDirectory), RoundByXInputTests.WIDTH, RoundByXInputTests.HEIGHT, LEVEL);
        var settings = new SavedSettings(_data);
        int stars;
        using (var display = VirtualDisplay.Start())
        using (var game = Start(display))
        {
            var player = Player(display, layout);
            stars = PlayToTheEnd(game, player, layout).Stars;
            // Midway between the card showing and its last star: some stars lit, the rest to come.
            player.AwaitFrame(player.ReleaseFrame + ((layout.CardFrames + layout.TallyEndFrames) / 2));
            game.Process.Kill();
            game.Process.WaitForExit();
            Assert.Equal(137, game.Process.ExitCode);
        }

        var next = HostProcess.Run("--scene", "game", "--frames", "60", "--data-dir", _data, "--language", "en", "--offline");
        Assert.True(next.ExitCode == 0, next.Errors);
        Assert.InRange(stars, 1, 3);
        Assert.Equal(stars, settings.LevelStars(LEVEL));
    }

    private void Keep(string path, LevelByXInput player, LevelSceneLayout layout)
    {
        File.Copy(_recording, path, overwrite: true);
        var steps = player.Steps.Select(step => $"{step.Frame.ToString(CultureInfo.InvariantCulture)} {step.Step}").ToList();
        var lastChain = player.Steps.Last(step => step.Step.StartsWith("chain", StringComparison.Ordinal)).Frame;
        steps.Add($"{(lastChain + layout.TallyEndFrames).ToString(CultureInfo.InvariantCulture)} tallied");
        File.WriteAllLines(path + ".steps", steps);
    }

    private WindowedHost Start(VirtualDisplay display) =>
        WindowedHost.Start(display, "--scene", "game", "--data-dir", WindowedHost.Learned(_data), "--seed", RoundByXInputTests.SEED,
            "--clock", RoundByXInputTests.CLOCK, "--size", $"{RoundByXInputTests.WIDTH}x{RoundByXInputTests.HEIGHT}", "--language", "en",
            "--offline", "--record", _recording);

    private LevelByXInput Player(VirtualDisplay display, LevelSceneLayout layout)
    {
        var window = display.XDoTool("search", "--sync", "--name", DesktopHost.TITLE).Split('\n')[0];
        return new LevelByXInput(display, window, layout, new RecordedInput(_recording));
    }

    /// <summary>
    /// Opens the level, replays it in-process from the seed the host logged with the goal-seeking bot, drags the bot's
    /// chains in the window and checks the host's result line against the bot's; returns the bot's round.
    /// </summary>
    private static LevelRound PlayToTheEnd(WindowedHost game, LevelByXInput player, LevelSceneLayout layout)
    {
        player.OpenLevel(LEVEL);
        var started = Started().Match(game.WaitForLine(Started(), _patience));
        var seed = int.Parse(started.Groups["seed"].Value, CultureInfo.InvariantCulture);
        var bot = LevelBots.PlayGoalSeeking(layout.Level, seed);
        Assert.True(bot.State == LevelState.Won, $"the goal-seeking bot does not win level {LEVEL} from seed {seed}: pick another --seed");
        Assert.True(RoundMoves.TryRead(bot.Moves, out var chains, out var failure), failure);

        foreach (var chain in chains)
            player.Drag(chain);

        var result = game.WaitForLine(new Regex($"^Level {LEVEL} (won|failed): "), _patience);
        Assert.Equal($"Level {LEVEL} won: {bot.FinalScore} points, {bot.Stars} stars", result);
        return bot;
    }

    [GeneratedRegex($"^Level 1 started, seed (?<seed>\\d+)$")]
    private static partial Regex Started();
}
