using System.Numerics;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Board;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// The board answers a move it turns down: the marble a step was refused onto, or the marbles of a chain let go too
/// short, shake side to side and come back to rest on their cells, with the soft refusal sound.
/// </summary>
public sealed class RefusalTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-refusal-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_step_onto_another_colour_shakes_that_marble_once_and_sounds_the_refusal()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        var grid = game.Board.Round.Grid;
        var (from, to) = Enumerable.Range(0, grid.Count).Select(grid.CellAt)
            .SelectMany(from => Enumerable.Range(0, grid.Count).Select(grid.CellAt).Where(to => to.IsNeighbourOf(from) && grid[to].Color != grid[from].Color).Select(to => (from, to)))
            .First();

        Hold(game, from, frames: 2);
        Hold(game, to, frames: 1);
        Assert.True(Globals.SoundManager!.IsPlaying(ChainDrag.REFUSE_SOUND));
        var swings = Swings(game, to, () => Hold(game, to, frames: 1));

        Assert.Equal([from], game.Board.Round.Chain.Cells);
        Assert.True(swings.Max() > 0.01f, $"the refused marble swung at most {swings.Max()}");
        // Held on the refused marble, the shake is not started again: it has died away.
        Assert.Equal(0f, swings[^1]);
    }

    [Fact]
    public void A_chain_let_go_too_short_shakes_its_marbles_back_to_rest_and_sounds_the_refusal()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        var cell = new Cell(3, 4);
        var before = game.Board.Round.Grid.ToString();

        Hold(game, cell, frames: 2);
        game.Runtime.Pointer.Feed(ScreenPoint(game, cell), isDown: false);
        game.Runtime.Loop.Step();
        Assert.True(Globals.SoundManager!.IsPlaying(ChainDrag.REFUSE_SOUND));
        var swings = Swings(game, cell, () => game.Runtime.Loop.Step());

        Assert.Equal(before, game.Board.Round.Grid.ToString());
        Assert.True(swings.Max() > 0.01f, $"the marble swung at most {swings.Max()}");
        Assert.Equal(0f, swings[^1]);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>How far the cell's marble stands aside of its cell, frame by frame over half a second.</summary>
    private static List<float> Swings(GameSceneRun game, Cell cell, Action frame)
    {
        var swings = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            frame();
            swings.Add(Vector3.Distance(game.Board.ViewAt(cell).Transform.Position, game.Board.CellPosition(cell)));
        }
        return swings;
    }

    private static Vector2 ScreenPoint(GameSceneRun game, Cell cell)
    {
        var screen = Camera.Main(game.Runtime)!.WorldToScreenPoint(game.Board.CellPosition(cell));
        return new Vector2(screen.X, game.Runtime.Screen.Height - screen.Y);
    }

    private static void Hold(GameSceneRun game, Cell cell, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.Runtime.Pointer.Feed(ScreenPoint(game, cell), isDown: true);
            game.Runtime.Loop.Step();
        }
    }
}
