/*
 * Fits a grid into an orthographic camera's view for five pairings of screen and grid shape, and
 * compares the outcome with figures the test works out from the camera alone. Camera, backdrop and
 * board are built by hand, and the layout's settings are all in place before the one call to Fit.
 * After that, CellSize and CellPosition are the reference for the rest: the backdrop and the slot
 * children must agree with them.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Board;
using Marbloom.Rules;
using Marbloom.Rules.Tests;

namespace Marbloom.Game.Tests.Board;

/// <summary>The board's layout on screens of several shapes, for boards of the round's shape and others, taken from the grid.</summary>
public sealed class BoardLayoutTests
{
    private const float HEADER = 2f;
    private const float FOOTER = 0.6f;
    private const float MARGIN = 0.12f;

    [Theory]
    [InlineData(540, 960, 7, 9)]
    [InlineData(540, 1170, 7, 9)]
    [InlineData(960, 540, 7, 9)]
    [InlineData(540, 960, 4, 12)]
    [InlineData(720, 1000, 10, 3)]
    public void The_cells_are_as_large_as_fit_between_header_and_footer_centred_on_the_camera_with_backdrop_and_slots(
        int width, int height, int columns, int rows)
    {
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        var cameraObject = runtime.CreateObject("Camera");
        // Off the origin on both axes, so that a layout centred on the world's origin instead of
        // the camera fails the midpoint checks.
        cameraObject.Transform.Position = new Vector3(0.5f, -0.25f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        var backdrop = runtime.CreateObject("Backdrop").AddComponent<SpriteRenderer>();
        var board = runtime.CreateObject("Board");
        var layout = board.AddComponent<BoardLayout>();
        layout.Backdrop = backdrop;
        layout.HeaderHeight = HEADER;
        layout.FooterHeight = FOOTER;
        layout.BackdropMargin = MARGIN;
        layout.SlotSprite = new Sprite("slot", 1, 1, new byte[4]);
        var grid = new BoardGrid(TestRules.Five, columns, rows);

        layout.Fit(grid, camera);

        var size = layout.CellSize;
        // OrthographicSize is half the view's height, so twice that times the aspect ratio is the
        // width: at 540 x 960 it is 0.5625 of the height.
        var worldWidth = camera.OrthographicSize * 2f * width / height;
        var first = layout.CellPosition(new Cell(0, 0));
        var last = layout.CellPosition(new Cell(columns - 1, rows - 1));
        Assert.Equal((columns - 1) * size, last.X - first.X, 3);
        // Row 0 is the top row and Y falls as rows go on, hence first minus last here but last
        // minus first for X.
        Assert.Equal((rows - 1) * size, first.Y - last.Y, 3);
        Assert.Equal(0.5f, (first.X + last.X) / 2f, 4);
        // The taller header pushes the board down by half the difference: (0.6 - 2) / 2 = -0.7, so
        // the middle lies at Y -0.95.
        Assert.Equal(-0.25f + ((FOOTER - HEADER) / 2f), (first.Y + last.Y) / 2f, 4);
        // Either the width share or the height between header and footer is used up, and neither is overrun.
        var widthUsed = columns * size / (worldWidth * 0.93f);
        var heightUsed = rows * size / ((camera.OrthographicSize * 2f) - HEADER - FOOTER);
        Assert.True(widthUsed <= 1.0001f && heightUsed <= 1.0001f, $"{widthUsed} of the width, {heightUsed} of the height");
        Assert.Equal(1f, MathF.Max(widthUsed, heightUsed), 3);
        Assert.Equal(new Vector2((columns * size) + (2f * MARGIN), (rows * size) + (2f * MARGIN)), backdrop.Size);
        Assert.Equal((first.X + last.X) / 2f, backdrop.Transform.Position.X, 4);
        Assert.Equal((first.Y + last.Y) / 2f, backdrop.Transform.Position.Y, 4);

        var slots = Enumerable.Range(0, board.Transform.ChildCount).Select(i => board.Transform.GetChild(i).SceneObject).Where(child => child.Name == "Slot").ToList();
        Assert.Equal(grid.Count, slots.Count);
        // Slot i is compared with cell i, so the slots must be created in the grid's own index
        // order.
        for (var i = 0; i < grid.Count; i++)
            Assert.Equal(layout.CellPosition(grid.CellAt(i)) with { Z = 0.1f }, slots[i].Transform.Position);
    }
}
