/*
 * Starts the host on a fresh data folder, drags the lesson's chain with X input and checks that
 * the round after it starts untouched. Host and test share that folder: SavedSettings reads back
 * what the host keeps there. The saved round is read only once the host has logged the lesson's
 * end.
 */
using System.Text.RegularExpressions;
using Marbloom.Desktop.Hosting;
using Marbloom.Game.Board.Lessons;
using Marbloom.Rules;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>A new player's first Play in the real host with real X input: the guided chain, then the real round.</summary>
[Collection(WholeRounds.NAME)]
public sealed class FirstChainByXInputTests : IDisposable
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-first-chain-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_fresh_player_drags_the_guided_chain_and_the_real_round_follows_with_its_full_moves()
    {
        var data = Path.Combine(_folder, "data");
        var content = ContentLocation.Find(AppContext.BaseDirectory);
        // Measured at the same size as --size below, since the cells' pixels hold only for a
        // window that large.
        var layout = GameSceneLayout.Measure(content, RoundByXInputTests.WIDTH, RoundByXInputTests.HEIGHT);
        var settings = new SavedSettings(data);
        var recording = Path.Combine(_folder, "input.txt");
        // Disposed in reverse order, so the host goes before the display it draws on.
        using var display = VirtualDisplay.Start();
        using var game = WindowedHost.Start(display, "--scene", "game", "--data-dir", data, "--seed", RoundByXInputTests.SEED,
            "--clock", RoundByXInputTests.CLOCK, "--size", $"{RoundByXInputTests.WIDTH}x{RoundByXInputTests.HEIGHT}", "--language", "en",
            "--record", recording);
        var window = display.XDoTool("search", "--sync", "--name", DesktopHost.TITLE).Split('\n')[0];
        var bot = new RoundBot(display, window, layout, settings, new RecordedInput(recording), () => game.Output());
        var (_, chain) = LessonBoard.ReadFile(Path.Combine(content, "rules", "lesson.json"), LessonBoard.FILE, layout.Rules);

        bot.StartRound();
        // Checked before the drag, so the true below shows the chain made the change.
        Assert.False(settings.LearnedChain());
        bot.DragChain(chain);

        game.WaitForLine(new Regex(@"^The first chain's lesson is over; the round begins\.$"), _patience);
        Assert.True(settings.LearnedChain());
        var round = bot.SavedRound();
        // The guided chain costs no move and leaves no points in the round.
        Assert.Equal((layout.Rules.Moves, 0), (round.MovesLeft, round.Score));
        var next = bot.PlayMove(round);
        Assert.Equal(layout.Rules.Moves - 1, next.MovesLeft);
    }
}
