using System.Numerics;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Board;
using Marbloom.Rules;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// A touch held on a marble mid-drag: every frame casts the touch's ray through its machine, which hands the marble back
/// by a call, and feeds the chain lines; once the first frames of the drag are past, a frame allocates nothing.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public sealed class DragAllocationTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-drag-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Frames_with_the_touch_held_on_a_marble_allocate_nothing()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        var camera = Camera.Main(game.Runtime)!;
        var cell = new Cell(3, 4);
        var screen = camera.WorldToScreenPoint(game.Board.CellPosition(cell));
        var touch = new Vector2(screen.X, game.Runtime.Screen.Height - screen.Y);
        HoldFor(game, touch, 60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        HoldFor(game, touch, 120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal([cell], game.Board.Round.Chain.Cells);
        Assert.Equal(0, allocated);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    private static void HoldFor(GameSceneRun game, Vector2 touch, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.Runtime.Pointer.Feed(touch, isDown: true);
            game.Runtime.Loop.Step();
        }
    }
}
