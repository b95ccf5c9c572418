/*
 * Plays a prepared board with raw pointer input and follows two tips through showing, dismissing
 * and being remembered. A first run stores the board and marks the chain lesson as learned, a
 * second plays, and a third checks that nothing shows again. They share one data folder, and one
 * is disposed before the next starts. Pointer feeds are followed by loop steps, in which the game
 * takes up the touch.
 */
using System.Numerics;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Tests.Board.Lessons;

/// <summary>The two tips in the game scene, played by the touch on a board with a long chain along its top rows.</summary>
public sealed class LessonTipsTests : IDisposable
{
    private const string TIP = "TipCanvas/Tip";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-tips-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];
    private readonly List<GameSceneRun> _runs = [];

    public void Dispose()
    {
        foreach (var run in _runs)
            run.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Each_tip_shows_once_without_holding_the_drag_and_its_dismissing_touch_starts_no_chain()
    {
        var first = Start();
        var rules = first.Board.Round.Rules;
        // Without this the guided chain would take over the board on Play.
        Settings.SetLearnedChain(true);
        // Two rows of B give room for a long chain, and the pattern below uses no B, so that
        // colour stays in the top rows. Row 2, for example, is RRYGPRR.
        string[] rows = ["BBBBBBB", "BBBBBBB", .. Enumerable.Range(2, 7).Select(r => new string([.. Enumerable.Range(0, 7).Select(c => "RYGPR"[(c + (2 * r)) % 5])]))];
        Settings.SetBoard(BoardText.Write(Round.Resume(BoardGrid.FromRows(rules, rows), 3, 0, 0, rules.Moves), ""));
        first.Dispose();
        _runs.Remove(first);

        var game = Start();
        game.TapAt(new Vector2(270, 600));
        // Nine touching cells: along row 0, down at column 6 and one back. With a bloom length of
        // 7 the tip appears at i = 6, and the last two cells show that the drag goes on beneath
        // it.
        Cell[] snake = [.. Enumerable.Range(0, 7).Select(c => new Cell(c, 0)), new Cell(6, 1), new Cell(5, 1)];
        for (var i = 0; i < snake.Length; i++)
        {
            game.Runtime.Pointer.Feed(Touch(game, snake[i]), isDown: true);
            game.Runtime.Loop.Step();
            Assert.Equal(i + 1 >= rules.BloomLength, game.Shown(TIP));
        }
        Assert.Equal(snake.Length, game.Board.Round.Chain.Count);
        Assert.Equal("A chain of 7 or more leaves a bloom", game.Text(TIP + "/Text"));
        Assert.True(game.Shown(TIP + "/BloomLength") && !game.Shown(TIP + "/Bloom"));
        game.Runtime.Pointer.Feed(Touch(game, snake[^1]), isDown: false);
        game.Runtime.Loop.StepFrames(90);
        Assert.True(game.Shown(TIP));
        // The flag is set while the tip is still up, so it does not depend on the dismissing
        // touch.
        Assert.True(Settings.LearnedBloomLength());

        // The tap on a marble dismisses the tip and starts nothing; the bloom left by the chain has its tip next.
        game.Runtime.Pointer.Feed(Touch(game, new Cell(0, 8)), isDown: true);
        game.Runtime.Loop.Step();
        Assert.True(game.Board.Round.Chain.IsEmpty);
        game.Runtime.Pointer.Feed(Touch(game, new Cell(0, 8)), isDown: false);
        game.Runtime.Loop.Step();
        Assert.True(game.Shown(TIP));
        Assert.Equal("A chain through a bloom scores 2 times the points", game.Text(TIP + "/Text"));
        Assert.True(game.Shown(TIP + "/Bloom") && !game.Shown(TIP + "/BloomLength"));
        Assert.True(Settings.LearnedBloom());
        game.TapAt(new Vector2(270, 600));
        Assert.False(game.Shown(TIP));
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
        game.Dispose();
        _runs.Remove(game);

        // Remembered: the next start, its bloom still on the board, shows no tip.
        var again = Start();
        again.TapAt(new Vector2(270, 600));
        again.Runtime.Loop.StepFrames(30);
        Assert.False(again.Shown(TIP));
    }

    /// <summary>
    /// The camera gives Y from the bottom of the screen and the pointer takes it from the top,
    /// hence the subtraction: on a screen 900 high, 100 becomes 800.
    /// </summary>
    private static Vector2 Touch(GameSceneRun game, Cell cell)
    {
        var screen = Camera.Main(game.Runtime)!.WorldToScreenPoint(game.Board.CellPosition(cell));
        return new Vector2(screen.X, game.Runtime.Screen.Height - screen.Y);
    }

    private GameSceneRun Start()
    {
        var run = new GameSceneRun(_data, _log, learned: false);
        _runs.Add(run);
        return run;
    }
}
