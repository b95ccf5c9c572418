/*
 * Drives the game scene through a new player's first Play and checks when the chain lesson
 * appears, how it ends and that it is remembered. Start opens a run over the test's one data
 * folder, so a second run reads back what the first left in Settings. Settings is reached
 * statically while runs come and go, so one run is disposed before the next starts. xUnit builds a
 * new instance for each test, which gives each its own folder and log.
 */
using System.Numerics;
using Marbloom.Engine.Diagnostics;
using Marbloom.Game.Board;
using Marbloom.Game.Board.Lessons;
using Marbloom.Game.Frame;
using Marbloom.Rules;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Board.Lessons;

/// <summary>A new player's first Play in the game scene: the guided chain on its arranged board, then the real round.</summary>
public sealed class GuidedChainTests : IDisposable
{
    private const string PANEL = "LessonCanvas/Panel";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-lesson-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];
    private readonly List<GameSceneRun> _runs = [];

    public void Dispose()
    {
        foreach (var run in _runs)
            run.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_guided_chain_pops_is_remembered_and_the_real_round_follows_with_its_full_moves()
    {
        var game = Start();
        // Taken before the first tap, so the later comparison shows that the lesson's pop left the
        // saved board alone.
        var saved = Settings.Board();
        game.TapAt(new Vector2(270, 600));

        // Read from the content file with the round's own rules, which gives both the rows the
        // board must show and the chain to play on it.
        var (grid, chain) = LessonBoard.ReadFile(Path.Combine(RepositoryContent.Root, "rules", "lesson.json"), LessonBoard.FILE, game.Board.Round.Rules);
        Assert.True(game.Shown(PANEL));
        Assert.Equal(grid.ToRows(), game.Board.Round.Grid.ToRows());
        Assert.Equal("Drag through 3 or more marbles of one colour", game.Text(PANEL + "/Line/Text"));

        Assert.True(game.Board.PlayChain(chain).Popped);
        Assert.True(Settings.LearnedChain());
        // The pop and the hand-over to the real round are spread over frames, so the round is read
        // after these steps.
        for (var i = 0; i < 120; i++)
            game.Runtime.Loop.Step();

        var round = game.Board.Round;
        Assert.False(game.Shown(PANEL));
        Assert.NotEqual(grid.ToRows(), round.Grid.ToRows());
        Assert.Equal((round.Rules.Moves, 0), (round.MovesLeft, round.Score));
        // The lesson's pop was neither saved nor counted: the settings hold the real round as it was dealt.
        Assert.Equal(saved, Settings.Board());
        Assert.True(game.Board.IsPlaying);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Skip_ends_the_lesson_for_good_and_a_game_left_mid_lesson_shows_it_again()
    {
        var game = Start();
        game.TapAt(new Vector2(270, 600));
        Assert.True(game.Shown(PANEL));
        game.Dispose();
        // Taken off the list so that Dispose does not dispose this run a second time.
        _runs.Remove(game);

        // As if the game was killed mid-lesson: the next start shows the title, the saved round, and then the lesson again.
        game = Start();
        // Held before Play is tapped, to show that Skip brings back this very object and not a new
        // deal.
        var round = game.Board.Round;
        Assert.False(Settings.LearnedChain());
        game.TapAt(new Vector2(270, 600));
        Assert.True(game.Shown(PANEL));

        game.Tap("LessonCanvas/Panel/Skip");

        Assert.True(Settings.LearnedChain());
        Assert.False(game.Shown(PANEL));
        Assert.Same(round, game.Board.Round);
        Assert.True(game.Board.IsPlaying);
    }

    [Fact]
    public void The_remembered_flags_are_written_through_to_the_files()
    {
        var game = Start();
        Assert.False(Settings.LearnedChain() || Settings.LearnedBloomLength() || Settings.LearnedBloom());
        Settings.SetLearnedBloomLength(true);
        game.Dispose();
        _runs.Remove(game);

        Start();
        Assert.Equal((false, true, false), (Settings.LearnedChain(), Settings.LearnedBloomLength(), Settings.LearnedBloom()));
        Settings.SetLearnedAll(true);
        Assert.Equal((true, true, true), (Settings.LearnedChain(), Settings.LearnedBloomLength(), Settings.LearnedBloom()));
    }

    private GameSceneRun Start()
    {
        // Passing learned: false does not clear flags already in the folder: a run restarted after
        // SetLearnedBloomLength(true) still reads true.
        var run = new GameSceneRun(_data, _log, learned: false);
        _runs.Add(run);
        return run;
    }
}
