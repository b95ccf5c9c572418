using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Board;
using Marbloom.Rules;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// The round's screen at several sizes, from the real scene: the board as wide as the width allows or as tall as the
/// height does, centred between the header and the footer, and on a screen taller than 9:16 the header and the footer
/// moved in towards it so the spare height is shared out rather than left round the board.
/// </summary>
public sealed class TallScreenLayoutTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-tall-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    // The game's screen (a window wider than 9:16 shows a 9:16 stage between bands: 405 x 720 for 1280 x 720, 450 x 800
    // for 600 x 800), and whether the header and footer move in.
    [InlineData(540, 960, false)]
    [InlineData(720, 1280, false)]
    [InlineData(405, 720, false)]
    [InlineData(450, 800, false)]
    [InlineData(540, 1170, true)]
    [InlineData(540, 1400, true)]
    public void The_board_fills_the_width_or_height_and_stays_centred_between_a_header_and_footer_that_share_the_spare_height(
        int width, int height, bool movesIn)
    {
        var screen = Measure(width, height);

        // The board is bound by the width (a tall screen) or the height between header band and footer band.
        var widthUsed = screen.BoardWidth / (width * 0.93f);
        Assert.True(widthUsed <= 1.001f, $"the board takes {widthUsed} of the width share");
        Assert.True(widthUsed > 0.999f || screen.Layout.SpareHeight < 0.001f, $"{widthUsed} of the width, {screen.Layout.SpareHeight} world units spare");

        // Centred between the header's bottom and the footer's top, neither touching it.
        var above = screen.BoardTop - screen.HeaderBottom;
        var below = screen.FooterTop - screen.BoardBottom;
        Assert.True(above > 0f && below > 0f, $"{above} px above the board, {below} below");
        Assert.Equal((screen.HeaderBandBottom + screen.FooterBandTop) / 2f, (screen.BoardTop + screen.BoardBottom) / 2f, 0);
        Assert.True(movesIn == screen.HeaderMoved > 0.5f, $"the header moved {screen.HeaderMoved} px");
        Assert.True(Math.Abs(screen.HeaderMoved - screen.FooterMoved) < 0.01f, $"the header moved {screen.HeaderMoved} px, the footer {screen.FooterMoved}");
        // Moving in never takes more than a third of the spare height from either gap.
        Assert.True(screen.HeaderMoved <= (screen.Layout.SpareHeight * screen.Layout.PixelsPerUnit / 3f) + 0.01f);
    }

    private Screen Measure(int width, int height)
    {
        using var game = new GameSceneRun(Path.Combine(_data, $"{width}x{height}"), [], width: width, height: height);
        var header = game.Find("Canvas/Header").RectTransform!;
        var footer = game.Find("Canvas/Home").RectTransform!;
        var headerDesigned = header.AnchoredPosition;
        var footerDesigned = footer.AnchoredPosition;
        game.Tap("TitleCanvas/Play");
        game.Runtime.Loop.StepFrames(2);

        var board = game.Board.SceneObject.GetRequiredComponent<BoardLayout>();
        var camera = Camera.Main(game.Runtime)!;
        var grid = game.Board.Round.Grid;
        var half = board.CellSize / 2f;
        var topLeft = camera.WorldToScreenPoint(board.CellPosition(new Cell(0, 0)) + new Vector3(-half, half, 0f));
        var bottomRight = camera.WorldToScreenPoint(board.CellPosition(new Cell(grid.Columns - 1, grid.Rows - 1)) + new Vector3(half, -half, 0f));
        var canvas = header.Root.SceneObject.GetRequiredComponent<Canvas>();
        float CanvasY(RectTransform rect, float localY) => canvas.CanvasToScreen(new Vector2(0f, rect.Position.Y - canvas.Transform.Position.Y + localY)).Y;
        var scale = canvas.ScaleFactor;
        return new Screen(
            board,
            bottomRight.X - topLeft.X,
            height - topLeft.Y,
            height - bottomRight.Y,
            CanvasY(header, header.Rect.Y),
            CanvasY(footer, footer.Rect.Y + footer.Rect.Height),
            board.HeaderHeight * board.PixelsPerUnit,
            height - (board.FooterHeight * board.PixelsPerUnit),
            (headerDesigned.Y - header.AnchoredPosition.Y) * scale,
            (footer.AnchoredPosition.Y - footerDesigned.Y) * scale);
    }

    private sealed record Screen(
        BoardLayout Layout,
        float BoardWidth,
        float BoardTop,
        float BoardBottom,
        float HeaderBottom,
        float FooterTop,
        float HeaderBandBottom,
        float FooterBandTop,
        float HeaderMoved,
        float FooterMoved);
}
