/*
 * Checks how a window's size becomes a portrait stage and how the board and its touches fit in it.
 * PortraitStage.Fit gives the stage, Start runs the real scene on a screen of the stage's size,
 * and the tests then compare camera positions with the stage's bounds. Touches go from stage to
 * window pixels and back before they are fed, as the pointer works in stage pixels. Runtimes made
 * by Start are kept until Dispose.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Platform;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Game.Board;
using Marbloom.Rules;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// The game scene in windows of several shapes: the portrait stage it is shown in, the board inside it, and touches
/// from window pixels reaching the cells under them.
/// </summary>
public sealed class StageLayoutTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-stage-").FullName;
    private readonly List<Runtime> _runtimes = [];

    public void Dispose()
    {
        // Each runtime's web part is ended before the folder holding the runtimes' stores is
        // deleted.
        foreach (var runtime in _runtimes)
            runtime.Web.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData(540, 960, 0, 540)]
    [InlineData(540, 1170, 0, 540)]
    [InlineData(1280, 720, 437, 405)]
    [InlineData(1920, 1080, 656, 608)]
    [InlineData(800, 960, 130, 540)]
    public void A_window_wider_than_the_portrait_shape_shows_a_centred_column_as_tall_as_the_window(int width, int height, int left, int stageWidth)
    {
        // The stage is 9:16 of the window's height when the window is wider than that: 1280x720
        // gives 720 * 9 / 16 = 405 wide, with 875 pixels left over and the stage starting at 437.
        // A window of 540x1170 is narrower than 9:16 and is used whole.
        var stage = PortraitStage.Fit(width, height);

        Assert.Equal((left, stageWidth, height), (stage.X, stage.Width, stage.Height));
        // The two bands may differ by one pixel when the spare width is odd: 1280 - 405 - 437
        // leaves 438 on the right against 437 on the left.
        Assert.Equal(width - stage.Width - left, left, 1f);
        Assert.Equal(stageWidth < width, stage.HasBands);
        // The left edge belongs to the stage and the right edge does not: for 1280x720, columns
        // 437 to 841 are inside, while 436 and 842 are outside.
        Assert.True(stage.Contains(new Vector2(left, 0)) && stage.Contains(new Vector2(left + stageWidth - 1, height - 1)));
        Assert.False(stage.Contains(new Vector2(left - 1, height / 2f)) || stage.Contains(new Vector2(left + stageWidth, height / 2f)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_board_fits_inside_the_stage_and_a_press_on_each_cell_in_window_pixels_starts_a_chain_there(int width, int height)
    {
        var stage = PortraitStage.Fit(width, height);
        var (runtime, view) = Start(stage);
        view.Play();
        var camera = Camera.Main(runtime)!;
        var grid = view.Round.Grid;
        // CellPosition gives a cell's centre, so half a cell is added both ways to test its whole
        // square against the stage.
        var half = view.CellSize / 2f;

        for (var i = 0; i < grid.Count; i++)
        {
            var cell = grid.CellAt(i);
            var centre = view.CellPosition(cell);
            var low = camera.WorldToScreenPoint(centre - new Vector3(half, half, 0f));
            var high = camera.WorldToScreenPoint(centre + new Vector3(half, half, 0f));
            Assert.True(low.X >= 0f && low.Y >= 0f && high.X <= stage.Width && high.Y <= stage.Height, $"{cell} from {low} to {high}");

            var screen = camera.WorldToScreenPoint(centre);
            // StageToWindow takes y from the top while the camera gives it from the bottom, hence
            // the subtraction.
            var window = stage.StageToWindow(new Vector2(screen.X, stage.Height - screen.Y));
            Assert.True(stage.Contains(window));
            // The point is taken to window pixels and back, so a wrong offset in either direction
            // would land the press on another cell or on none.
            runtime.Pointer.Feed(stage.WindowToStage(window), isDown: true);
            runtime.Loop.Step();
            Assert.Equal(cell, Assert.Single(view.Round.Chain.Cells));
            // The touch is released and a frame run before the next cell, or the next press would
            // carry on this chain instead of starting its own.
            runtime.Pointer.Feed(stage.WindowToStage(window), isDown: false);
            runtime.Loop.Step();
        }
    }

    [Fact]
    public void On_a_taller_phone_the_board_keeps_its_cells_as_large_and_stands_as_far_down_the_screen()
    {
        var (tallRuntime, tall) = Start(PortraitStage.Fit(540, 1170));
        var (runtime, usual) = Start(PortraitStage.Fit(540, 960));

        // CellSize is in world units, and the two cameras may scale them differently, so the cells
        // are compared in pixels.
        var tallCell = tall.CellSize * Camera.Main(tallRuntime)!.PixelsPerUnit;
        var usualCell = usual.CellSize * Camera.Main(runtime)!.PixelsPerUnit;
        Assert.True(tallCell >= usualCell - 0.01f, $"{tallCell} px at 540x1170, {usualCell} px at 540x960");
        // The heights are compared as shares of their own screens, to three decimals, since the
        // screens differ in height.
        Assert.Equal(BoardMiddle(runtime, usual) / 960f, BoardMiddle(tallRuntime, tall) / 1170f, 3);
    }

    /// <summary>The height of the board's middle in screen pixels from the top.</summary>
    private static float BoardMiddle(Runtime runtime, BoardView view)
    {
        var grid = view.Round.Grid;
        var camera = Camera.Main(runtime)!;
        // The first and last rows of one column are enough, as their mean is the board's middle;
        // it is measured from the bottom and turned over on return.
        var top = camera.WorldToScreenPoint(view.CellPosition(new Cell(0, 0))).Y;
        var bottom = camera.WorldToScreenPoint(view.CellPosition(new Cell(0, grid.Rows - 1))).Y;
        return runtime.Screen.Height - ((top + bottom) / 2f);
    }

    /// <summary>
    /// The store's folder is named after the count of runtimes before this one is added, so the
    /// first gets 0 and the second 1, and two scenes in one test share no saved state.
    /// </summary>
    private (Runtime Runtime, BoardView View) Start(PortraitStage stage)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = stage.Width,
            ScreenHeight = stage.Height,
            Storage = new FileKeyValueStore(Path.Combine(_data, _runtimes.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            ContentRoot = RepositoryContent.Root,
            Offline = true,
            Language = "en",
            RandomSeed = 3,
        });
        _runtimes.Add(runtime);
        var chain = new FontLocator().BuildFallbackChain(null, "en");
        // The default font is registered before the scene is loaded, so the scene's texts can find
        // it.
        runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
        var scene = new SceneLoader(runtime).Load("game");
        runtime.Loop.Step();
        return (runtime, scene.FindObject("Board")!.GetRequiredComponent<BoardView>());
    }
}
