/*
 * Plays chains on a known board and checks the bubble, the praise banner and the header's score.
 * StartOn saves a round made from rows of letters into the test's folder and then opens the game
 * scene on that folder, so the scene resumes exactly that board. From there a test either feeds
 * the pointer cell by cell, with Snake giving the path and Touch the screen points, or hands the
 * whole chain to PlayChain when the drag itself does not matter.
 */
using System.Globalization;
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Storage;
using Marbloom.Game.Board;
using Marbloom.Game.Frame;
using Marbloom.Rules;
using Marbloom.Rules.Tests;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// What the player sees of a chain besides the chain itself: the bubble by the finger while dragging, the praise for a
/// long chain that popped, and the header's score counting up to the new score.
/// </summary>
public sealed class DragFeedbackTests : IDisposable
{
    /// <summary>Red along the two top rows, so a chain of up to 14 snakes through them; the rest has no three alike in touch.</summary>
    private static readonly string[] _rows =
    [
        "RRRRRRR",
        "RRRRRRR",
        "YGBPYGB",
        "PYGBPYG",
        "BPYGBPY",
        "GBPYGBP",
        "YGBPYGB",
        "PYGBPYG",
        "BPYGBPY",
    ];

    /// <summary>
    /// xUnit makes a new instance for each test, so each one has a folder and a log of its own and
    /// no saved round passes from one test to the next.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-feedback-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];

    /// <summary>
    /// Static and lazy: the shipped rules file is read once, at the first StartOn, and the result
    /// is shared by the tests of this class.
    /// </summary>
    private static readonly Lazy<RoundRules> _rules =
        new(() => RoundRulesReader.ReadFile(Path.Combine(RepositoryContent.Root, GameRules.FILE), GameRules.FILE));

    /// <summary>
    /// Runs after the test method has returned, when its game, held by a using, is already disposed
    /// and has let go of the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_bubble_follows_a_drag_above_the_finger_with_the_chain_and_its_points_marked_from_the_bloom_length()
    {
        using var game = StartOn(_rows);
        var bubble = game.Find("Canvas/Bubble").GetRequiredComponent<DragBubble>();
        var rules = game.Board.Round.Rules;
        var cells = Snake(9);
        Assert.False(bubble.IsShown);

        // The pointer stays down and each turn adds one cell, so turn n sees a chain of n. The
        // ninth cell is (5, 1), two steps into the way back along the second row.
        for (var n = 1; n <= cells.Length; n++)
        {
            var touch = Touch(game, cells[n - 1]);
            game.Runtime.Pointer.Feed(touch, isDown: true);
            game.Runtime.Loop.StepFrames(2);

            Assert.True(bubble.IsShown);
            var points = ChainRules.Score(rules, n, 0);
            // Below MinChain the bubble shows the bare count; from there on the count, two spaces
            // and the points.
            var expected = n >= rules.MinChain ? $"{n}  +{points.ToString(CultureInfo.InvariantCulture)}" : n.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(expected, bubble.Text);
            Assert.Equal(n >= rules.BloomLength, bubble.IsMarked);
            AssertAboveAndOnScreen(game, touch);
        }

        // Let go where the pointer already is, so that the release adds no further cell to the
        // chain.
        game.Runtime.Pointer.Feed(game.Runtime.Pointer.Position, isDown: false);
        game.Runtime.Loop.StepFrames(2);

        Assert.False(bubble.IsShown);
        Assert.Equal(ChainRules.Score(rules, cells.Length, 0), game.Board.Round.Score);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>The bubble's points are what the release scores: a chain through a bloom counts twice, its burst too.</summary>
    [Fact]
    public void The_bubble_counts_a_bloom_in_the_chain_as_the_release_will()
    {
        // The rows are a static array shared by the tests, so the changed row goes into a copy.
        var rows = (string[])_rows.Clone();
        // The small r puts a bloom at column 1, which the three-cell chain over columns 0 to 2
        // runs through.
        rows[0] = "RrRRRRR";
        using var game = StartOn(rows);
        var bubble = game.Find("Canvas/Bubble").GetRequiredComponent<DragBubble>();

        foreach (var cell in Snake(3))
        {
            game.Runtime.Pointer.Feed(Touch(game, cell), isDown: true);
            game.Runtime.Loop.StepFrames(2);
        }
        // Read before the release, since the bubble is hidden once the finger lifts.
        var shown = bubble.Text;
        var before = game.Board.Round.Score;
        game.Runtime.Pointer.Feed(game.Runtime.Pointer.Position, isDown: false);
        game.Runtime.Loop.StepFrames(2);

        var gained = game.Board.Round.Score - before;
        // The gain must beat the score of the chain through the bloom alone. Without this check
        // the comparison of bubble and gain could pass on a board where nothing burst.
        Assert.True(gained > ChainRules.Score(game.Board.Round.Rules, 3, 0, throughBloom: true), $"no burst in {gained}");
        Assert.Equal("3  +" + gained.ToString(CultureInfo.InvariantCulture), shown);
    }

    /// <summary>
    /// The lengths stand on both sides of each step, 4 and 5, 6 and 7, 9 and 10, and 14 uses up
    /// both red rows.
    /// </summary>
    [Theory]
    [InlineData(4, null)]
    [InlineData(5, "Nice!")]
    [InlineData(6, "Nice!")]
    [InlineData(7, "Bloom!")]
    [InlineData(9, "Bloom!")]
    [InlineData(10, "Marvellous!")]
    [InlineData(14, "Marvellous!")]
    public void A_long_chain_earns_a_short_praise_under_the_header(int length, string? praise)
    {
        using var game = StartOn(_rows);
        var banner = game.Find("Canvas/Praise").GetRequiredComponent<PraiseBanner>();

        Assert.True(game.Board.PlayChain(Snake(length)).Popped);
        game.Runtime.Loop.StepFrames(15);

        Assert.Equal(praise is not null, banner.IsShown);
        if (praise is null)
            return;
        Assert.Equal(praise, banner.Text);
        var header = game.Find("Canvas/Header").RectTransform!;
        var bannerRect = banner.SceneObject.RectTransform!;
        // Y grows downwards in these screen points, so half the height is added to reach the
        // header's bottom and taken off to reach the banner's top.
        var headerBottom = game.ScreenCentre("Canvas/Header").Y + (header.Size.Y / 2f);
        var bannerTop = game.ScreenCentre("Canvas/Praise").Y - (bannerRect.Size.Y / 2f);
        Assert.True(bannerTop > headerBottom, $"the banner's top {bannerTop} is over the header, down to {headerBottom}");

        // Together with the 15 frames above this makes 60 after the pop, by which the banner must
        // have gone.
        game.Runtime.Loop.StepFrames(45);
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void The_header_score_counts_up_to_the_new_score_within_half_a_second_and_a_resumed_round_shows_its_score_at_once()
    {
        int score;
        using (var game = StartOn(_rows))
        {
            var header = game.Board.SceneObject.GetRequiredComponent<BoardHeader>();
            Assert.True(game.Board.PlayChain(Snake(8)).Popped);
            score = game.Board.Round.Score;

            var shown = new List<int>();
            for (var frame = 0; frame < 30; frame++)
            {
                game.Runtime.Loop.Step();
                shown.Add(header.ShownScore);
                Assert.Equal(header.ShownScore.ToString(CultureInfo.InvariantCulture), game.Text("Canvas/Header/Score/Value"));
            }

            // Equal to its own sorted copy, so the shown score never drops from one frame to the
            // next.
            Assert.Equal(shown.Order(), shown);
            // A value strictly between 0 and the score within the first 12 frames proves that the
            // header counts and does not jump.
            Assert.Contains(shown.Take(12), value => value > 0 && value < score);
            // Index 25 is the 26th frame: the count has to have landed by then, and the last entry
            // shows that it stays there.
            Assert.Equal(score, shown[25]);
            Assert.Equal(score, shown[^1]);
        }

        // The first run is disposed at the end of its block before this one opens the same folder.
        // The test steps no frame of its own before reading the text, so a count up from 0 would
        // be caught.
        using var resumed = new GameSceneRun(_data, _log);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), resumed.Text("Canvas/Header/Score/Value"));
    }

    /// <summary>The first <paramref name="length"/> cells of a walk left to right along the top row, then back along the second.</summary>
    private static Cell[] Snake(int length) =>
        [.. Enumerable.Range(0, 7).Select(c => new Cell(c, 0)).Concat(Enumerable.Range(0, 7).Select(c => new Cell(6 - c, 1))).Take(length)];

    /// <summary>
    /// The camera gives Y from the bottom of the screen while the pointer takes it from the top, so
    /// it is turned over: on a screen 960 high, 300 becomes 660.
    /// </summary>
    private static Vector2 Touch(GameSceneRun game, Cell cell)
    {
        var screen = Camera.Main(game.Runtime)!.WorldToScreenPoint(game.Board.CellPosition(cell));
        return new Vector2(screen.X, game.Runtime.Screen.Height - screen.Y);
    }

    /// <summary>
    /// A smaller Y is higher up. Only the bubble's centre has to be above the touch, but its four
    /// edges must each keep their distance from the screen's.
    /// </summary>
    private static void AssertAboveAndOnScreen(GameSceneRun game, Vector2 touch)
    {
        var centre = game.ScreenCentre("Canvas/Bubble");
        var half = game.Find("Canvas/Bubble").RectTransform!.Size / 2f;
        var screen = new Vector2(game.Runtime.Screen.Width, game.Runtime.Screen.Height);
        Assert.True(centre.Y < touch.Y, $"the bubble at {centre} is not above the touch at {touch}");
        // Clear of the edges, not just on the screen: its pointed ends must not look cut off by the screen's.
        const float CLEAR = 4f;
        Assert.InRange(centre.X - half.X, CLEAR, screen.X - CLEAR);
        Assert.InRange(centre.X + half.X, CLEAR, screen.X - CLEAR);
        Assert.InRange(centre.Y - half.Y, CLEAR, screen.Y - CLEAR);
        Assert.InRange(centre.Y + half.Y, CLEAR, screen.Y - CLEAR);
    }

    /// <summary>The game scene on a board of <paramref name="rows"/>, saved as the round in progress, with play begun.</summary>
    private GameSceneRun StartOn(string[] rows)
    {
        // Made only for its effect: it gives the static Settings this test's folder as storage, so
        // it has to come before SetBoard. The game scene then opens the same folder and finds the
        // board there.
        _ = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(_data) });
        // The last argument is the number of moves left, here the full number from the rules.
        Settings.SetBoard(BoardText.Write(Round.Resume(BoardGrid.FromRows(_rules.Value, rows), 3, 0, 0, _rules.Value.Moves), ""));
        var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        return game;
    }
}
