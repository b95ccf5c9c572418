/*
 * Plays a chain, stops the loop part way through the release and checks which marbles answer a
 * touch. PopLongestAndStep plays the move directly and its frame count decides how far the falls
 * have come; Press, Hold and Release then feed the pointer on chosen cells. ViewAt(cell).HasLanded
 * tells landed marbles from falling ones, while the round's grid already holds the board after the
 * move, so the two can disagree about what is in place.
 */
using System.Numerics;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Board;
using Marbloom.Rules;
using Marbloom.Rules.Tests;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// Touches while a release still plays: a marble that has landed starts a chain at once, one still on its way takes no
/// touch, and a chain reaches a falling marble only once it has landed under the held touch.
/// </summary>
public sealed class TouchDuringReleaseTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-touch-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_touch_mid_release_starts_on_a_landed_marble_and_never_on_one_still_falling()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        var board = game.Board;
        // Six frames leave the release half played, with some marbles landed and others still on
        // their way; First throws if either kind is lacking.
        PopLongestAndStep(game, frames: 6);
        var cells = AllCells(board.Round.Grid).ToList();
        var landed = cells.First(cell => board.ViewAt(cell).HasLanded);
        var falling = cells.First(cell => !board.ViewAt(cell).HasLanded);

        Assert.True(board.IsAnimating);
        Press(game, falling);
        Assert.Empty(board.Round.Chain.Cells);
        // The touch is lifted before the next press, which would otherwise be a drag from the
        // falling marble and not a new touch.
        Release(game, falling);

        Press(game, landed);
        Assert.Equal([landed], board.Round.Chain.Cells);
        // The chain was started while other marbles still fell, not after the release had ended.
        Assert.True(board.IsAnimating);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void A_held_chain_takes_a_falling_marble_of_its_colour_once_it_has_landed()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        var board = game.Board;
        (Cell From, Cell To)? pair = null;
        // Pops until one leaves a landed marble beside a falling one of its colour.
        for (var move = 0; move < 10 && pair is null; move++)
        {
            // Two frames keep the falls at their very start, so that marbles the pop did not move
            // stand beside falling ones.
            PopLongestAndStep(game, frames: 2);
            var grid = board.Round.Grid;
            // The pairs are cast to a nullable type so that FirstOrDefault gives null when there
            // is none; without it the default would be a pair of default cells, which looks like a
            // real find.
            pair = AllCells(grid)
                .Where(cell => board.ViewAt(cell).HasLanded)
                .SelectMany(from => AllCells(grid).Where(to => to.IsNeighbourOf(from) && !board.ViewAt(to).HasLanded && grid[to].Color == grid[from].Color).Select(to => (from, to)))
                .Cast<(Cell, Cell)?>()
                .FirstOrDefault();
            // No pair was found, so this release plays out before the next pop.
            if (pair is null)
                game.Runtime.Loop.StepFrames(90);
        }
        var (from, to) = pair ?? throw new InvalidOperationException("no pop left a landed marble beside a falling one of its colour");

        Press(game, from);
        Hold(game, to, frames: 1);
        // The touch is already over the falling marble, yet the chain still has only its start.
        Assert.Equal([from], board.Round.Chain.Cells);

        // The touch is never lifted in these 60 frames, so the marble joins by landing under it,
        // without a new press.
        Hold(game, to, frames: 60);
        Assert.True(board.ViewAt(to).HasLanded);
        Assert.Equal([from, to], board.Round.Chain.Cells);
    }

    /// <summary>Guards the end of a fall: a marble whose move has played out must take the touch again.</summary>
    [Fact]
    public void Every_marble_has_landed_once_a_release_has_settled()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        var board = game.Board;
        var still = new List<string>();
        for (var move = 1; move <= 12; move++)
        {
            // Eighty frames are enough for a release to end, which the next check confirms before
            // the marbles are looked at.
            PopLongestAndStep(game, frames: 80);
            Assert.False(board.IsAnimating);
            // Marbles that have not landed are gathered over the twelve moves with their move and
            // cell, so a failure lists them together.
            still.AddRange(AllCells(board.Round.Grid).Where(cell => !board.ViewAt(cell).HasLanded).Select(cell => $"move {move}: {cell}"));
        }

        Assert.Empty(still);
    }

    /// <summary>
    /// The fixture's chain is copied and cleared before PlayChain, which gets the cells as an
    /// argument; the round is left without a chain, so a later touch starts from nothing.
    /// </summary>
    private static void PopLongestAndStep(GameSceneRun game, int frames)
    {
        BoardFixtures.DragLongest(game.Board.Round);
        var chain = game.Board.Round.Chain.Cells.ToArray();
        game.Board.Round.Chain.Clear();
        Assert.True(game.Board.PlayChain(chain).Popped);
        game.Runtime.Loop.StepFrames(frames);
    }

    private static IEnumerable<Cell> AllCells(BoardGrid grid) => Enumerable.Range(0, grid.Count).Select(grid.CellAt);

    private static Vector2 ScreenPoint(GameSceneRun game, Cell cell)
    {
        var screen = Camera.Main(game.Runtime)!.WorldToScreenPoint(game.Board.CellPosition(cell));
        // The camera's y runs up from the bottom and the pointer's down from the top.
        return new Vector2(screen.X, game.Runtime.Screen.Height - screen.Y);
    }

    private static void Press(GameSceneRun game, Cell cell) => Hold(game, cell, frames: 1);

    /// <summary>
    /// The point is fed again before each frame, as a finger resting on the cell would be, and the
    /// touch is still down on return.
    /// </summary>
    private static void Hold(GameSceneRun game, Cell cell, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.Runtime.Pointer.Feed(ScreenPoint(game, cell), isDown: true);
            game.Runtime.Loop.Step();
        }
    }

    private static void Release(GameSceneRun game, Cell cell)
    {
        game.Runtime.Pointer.Feed(ScreenPoint(game, cell), isDown: false);
        // The board sees the lifted touch only when a frame runs.
        game.Runtime.Loop.Step();
    }
}
