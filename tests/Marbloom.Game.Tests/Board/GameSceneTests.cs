/*
 * Plays the shipped game scene headless and checks the round, marble views, labels, camera and
 * stored settings against one another. Start builds a runtime over the test's temporary folder and
 * loads the scene; a test then plays cells through PlayChain or feeds the pointer, steps frames
 * and asserts. Starts within one test share that folder, so a board stored through the static
 * Settings, after a runtime has been constructed on the folder, is what the next Start resumes.
 * PlayChain changes the round at once while the views catch up over the following frames, so views
 * are compared only when the board is at rest.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Engine.UI;
using Marbloom.Game.Board;
using Marbloom.Game.Frame;
using Marbloom.Rules;
using Marbloom.Rules.Tests;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Board;

/// <summary>The game scene played headless through its board view: by cells, as a drag would give them, and by the touch itself.</summary>
public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder starts empty and
    /// nothing stored by one case reaches another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-game-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];
    private readonly List<Runtime> _runtimes = [];

    /// <summary>
    /// Static, so the rules file is read once, on first use, and shared by the test instances. Lazy
    /// also keeps an exception from a failed read and throws it again on later use.
    /// </summary>
    private static readonly Lazy<RoundRules> _shippedRules =
        new(() => RoundRulesReader.ReadFile(Path.Combine(RepositoryContent.Root, GameRules.FILE), GameRules.FILE));

    public void Dispose()
    {
        foreach (var runtime in _runtimes)
            runtime.Web.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The expected score is worked out by ChainRules.Score from the round's own rules, so a
    /// changed rules file moves both sides of the comparison. The moves figure and the "+" points
    /// label are checked before any frame is stepped, the header's score only after 90 frames.
    /// </summary>
    [Fact]
    public void A_chain_of_three_or_more_pops_scores_ten_times_its_square_and_the_board_settles_full()
    {
        var (runtime, view) = Start(seed: 11);
        var cells = LongestChain(view.Round);

        var result = view.PlayChain(cells);

        Assert.True(result.Popped);
        Assert.Equal(ChainRules.Score(view.Round.Rules, cells.Length, 0), view.Round.Score);
        Assert.Equal(view.Round.Rules.Moves - 1, view.Round.MovesLeft);
        Assert.Equal((view.Round.Rules.Moves - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Label(runtime, "Canvas/Header/Moves/Value"));
        Assert.Equal("+" + view.Round.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(runtime, "Canvas/Points"));

        runtime.Loop.StepFrames(90);

        Assert.Equal(view.Round.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(runtime, "Canvas/Header/Score/Value"));

        Assert.False(view.IsAnimating);
        AssertViewsMatchBoard(view);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>
    /// The grid's text is taken before the play, so an unchanged board is proved cell by cell and
    /// not just by the score. The scale check after 30 frames shows that both marbles have returned
    /// to their normal size.
    /// </summary>
    [Fact]
    public void A_chain_shorter_than_three_springs_back_and_uses_no_move()
    {
        var (runtime, view) = Start(seed: 3);
        var before = view.Round.Grid.ToString();
        var pair = Pair(view.Round.Grid);

        var result = view.PlayChain(pair);
        runtime.Loop.StepFrames(30);

        Assert.False(result.Popped);
        Assert.Equal(view.Round.Rules.Moves, view.Round.MovesLeft);
        Assert.Equal(0, view.Round.Score);
        Assert.Equal(before, view.Round.Grid.ToString());
        AssertViewsMatchBoard(view);
        Assert.All(pair, cell => Assert.Equal(Vector3.One, view.ViewAt(cell).Transform.LocalScale));
    }

    /// <summary>
    /// Goes through the pointer instead of PlayChain, so the route from screen point to marble is
    /// tested as well. The round is put into play first, and the cells are chosen beforehand with
    /// the chain left empty for the touch to build.
    /// </summary>
    [Fact]
    public void A_drag_by_the_touch_finds_marbles_with_the_ray_and_pops_the_chain()
    {
        var (runtime, view) = Start(seed: 5);
        view.Play();
        var cells = LongestChain(view.Round);
        var camera = Camera.Main(runtime)!;

        foreach (var (cell, index) in cells.Select((cell, index) => (cell, index)))
        {
            var screen = camera.WorldToScreenPoint(view.CellPosition(cell));
            // The camera's screen point counts Y from the bottom and the pointer from the top, so
            // Y is flipped: on a 960-pixel screen a marble at Y 200 is touched at 760. The touch
            // stays down from cell to cell, which makes it one drag; each cell gets three frames
            // to join the chain and start to swell.
            runtime.Pointer.Feed(new Vector2(screen.X, runtime.Screen.Height - screen.Y), isDown: true);
            runtime.Loop.StepFrames(3);
            Assert.Equal(index + 1, view.Round.Chain.Count);
            Assert.True(view.ViewAt(cell).Transform.LocalScale.X > 1f);
        }
        var spline = Lines(runtime).First();
        // The drawn line has six points for each cell, so a chain of four gives 24. Its ends must
        // lie on the centres of the first and last cells.
        Assert.Equal(6 * cells.Length, spline.PositionCount);
        Assert.True(Vector3.Distance(view.CellPosition(cells[0]), spline.GetPosition(0)) < 0.001f);
        Assert.True(Vector3.Distance(view.CellPosition(cells[^1]), spline.GetPosition(spline.PositionCount - 1)) < 0.001f);

        // Lifting the touch where it already is releases the chain without visiting another cell.
        runtime.Pointer.Feed(runtime.Pointer.Position, isDown: false);
        runtime.Loop.StepFrames(2);

        Assert.Empty(Lines(runtime));
        Assert.Equal(ChainRules.Score(view.Round.Rules, cells.Length, 0), view.Round.Score);
        Assert.True(view.Round.Chain.IsEmpty);
    }

    /// <summary>
    /// PlayChain alone must have stored the round, as the test makes no save call. The second start
    /// gets another seed, so an equal board can only have come from storage.
    /// </summary>
    [Fact]
    public void A_round_saved_after_a_move_is_resumed_by_the_next_start()
    {
        var (_, view) = Start(seed: 8);
        view.PlayChain(LongestChain(view.Round));
        var saved = BoardText.Write(view.Round, "");

        var (_, resumed) = Start(seed: 99);

        Assert.Equal(saved, BoardText.Write(resumed.Round, ""));
        Assert.Equal(resumed.Round.Rules.Moves - 1, resumed.Round.MovesLeft);
        AssertViewsMatchBoard(resumed);
    }

    [Fact]
    public void A_damaged_saved_board_is_logged_and_a_new_round_starts()
    {
        var storage = new FileKeyValueStore(_data);
        // Settings is static and takes no storage argument, so a runtime on the test's folder is
        // constructed before the board is set.
        _ = new Runtime(new RuntimeOptions { Storage = storage });
        Settings.SetBoard("mb1;7;12;40;oops;RRR");

        var (_, view) = Start(seed: 4);

        Assert.Contains(_log, entry => entry.Kind == LogKind.Warning && entry.Text.Contains("does not read", StringComparison.Ordinal));
        Assert.Equal(view.Round.Rules.Moves, view.Round.MovesLeft);
        Assert.Equal(0, view.Round.Score);
        // The new round is stored as soon as the scene has started, replacing the unreadable text
        // before any move is made.
        Assert.Equal(BoardText.Write(view.Round, ""), Settings.Board());
    }

    [Fact]
    public void A_round_saved_under_other_rules_is_set_aside_with_one_log_line_and_a_new_round_starts()
    {
        var shipped = File.ReadAllText(Path.Combine(RepositoryContent.Root, GameRules.FILE));
        // Puts a 1 in front of the number, so a value of 10 would become 110 and the rules get
        // another digest. The search text must match the file's spacing exactly; if it did not,
        // the rules would stay the same and the saved board would not be set aside.
        var other = RoundRulesReader.Read(shipped.Replace("\"chainPoints\": ", "\"chainPoints\": 1", StringComparison.Ordinal), "other.json");
        _ = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(_data) });
        Settings.SetBoard(BoardText.Write(Round.Start(other, 5), ""));

        var (_, view) = Start(seed: 4);

        // Assert.Single fails on no match as well as on two, which holds the scene to exactly one
        // such log entry.
        var aside = Assert.Single(_log, entry => entry.Text.Contains("does not read", StringComparison.Ordinal));
        Assert.Equal(
            $"The saved board does not read (it was played under other rules ('{other.Digest}', these are '{ShippedRules.Digest}')); a new round starts.",
            aside.Text);
        Assert.Equal((0, ShippedRules.Moves), (view.Round.Score, view.Round.MovesLeft));
        Assert.Equal(BoardText.Write(view.Round, ""), Settings.Board());
        Assert.StartsWith($"mb3;{ShippedRules.Digest};", Settings.Board(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Finds a seed on the rules alone, then plays that same round through the scene. First throws
    /// if none of the 2000 seeds leads to a reshuffle, for instance after a change to the rules or
    /// the random sequence.
    /// </summary>
    [Fact]
    public void A_pop_that_leaves_no_chain_plays_the_reshuffle_and_every_marble_ends_on_its_new_cell()
    {
        var seed = Enumerable.Range(0, 2000).First(seed =>
        {
            var round = StuckRound(seed);
            round.Chain.Start(new Cell(0, 0));
            round.Chain.TryExtend(new Cell(1, 0));
            round.Chain.TryExtend(new Cell(2, 0));
            return round.Release().Reshuffled;
        });
        _ = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(_data) });
        // The round is built afresh because the search has already released its chain on its own
        // copy. Start's seed differs from the one found, so the test counts on the saved text
        // carrying what the reshuffle depends on.
        Settings.SetBoard(BoardText.Write(StuckRound(seed), ""));
        var (runtime, view) = Start(seed: 1);

        var result = view.PlayChain(BoardFixtures.Cells("0,0 1,0 2,0"));

        Assert.True(result.Reshuffled);
        Assert.True(view.IsAnimating);
        // Longer than the 90 frames given to an ordinary pop, since the reshuffle has to play as
        // well.
        runtime.Loop.StepFrames(120);
        Assert.False(view.IsAnimating);
        AssertViewsMatchBoard(view);
    }

    /// <summary>
    /// With 0 stored the final score becomes the best; with 999,999 stored it does not, provided
    /// the game scores less than that. The weekly score starts at 50 and must end as the round's
    /// score in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(999_999, false)]
    public void The_last_move_stores_the_scores_shows_the_panel_and_play_again_starts_a_fresh_round(int bestBefore, bool newBest)
    {
        var (runtime, view) = Start(seed: 21);
        Settings.SetWeeklyScore(50);
        Settings.SetBestScore(bestBefore);
        var panel = runtime.Scenes.ActiveScene.FindObject("Canvas")!.Transform.Find("GameOver")!.SceneObject;
        Assert.False(panel.ActiveSelf);

        while (!view.Round.IsOver)
        {
            BoardFixtures.DragLongest(view.Round);
            // The cells are copied before the chain is cleared, because PlayChain is handed the
            // chain as cells and the round must not still hold one from the search.
            var cells = view.Round.Chain.Cells.ToArray();
            view.Round.Chain.Clear();
            Assert.True(view.PlayChain(cells).Popped);
            // Holds on the last move too: the panel may not appear in the same call as the pop,
            // only during the 90 frames that follow.
            Assert.False(panel.ActiveSelf);
            runtime.Loop.StepFrames(90);
            AssertViewsMatchBoard(view);
        }

        var score = view.Round.Score;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(score, Settings.WeeklyScore());
        var best = Math.Max(bestBefore, score);
        Assert.Equal(best, Settings.BestScore());
        Assert.Equal(newBest, panel.Transform.Find("Panel/Lines/NewBest")!.SceneObject.ActiveSelf);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Transform.Find("Panel/Lines/Best")!.SceneObject.GetRequiredComponent<TextLabel>().Text);
        // The rank line sits right under the line above it that shows: no gap is left where "new best" is hidden.
        runtime.Loop.Step();
        // Y grows upwards, so the line above minus its own height gives the rank line's place: at
        // -40 with a height of 30, the rank belongs at -70.
        var above = (RectTransform)panel.Transform.Find(newBest ? "Panel/Lines/NewBest" : "Panel/Lines/Best")!;
        var rank = (RectTransform)panel.Transform.Find("Panel/Lines/Rank")!;
        Assert.Equal(above.LocalPosition.Y - above.Size.Y, rank.LocalPosition.Y, 0.01f);
        // A finished round refuses any chain, even one the board still offers. The helper that
        // accepts an empty result is used because the board may have none left.
        Assert.False(view.PlayChain(LongestChainOrNone(view.Round)).Popped);
        AssertViewsMatchBoard(view);
        // Kept before NewRound, which overwrites the stored board; the text is put back later to
        // test resuming a finished round.
        var overText = Settings.Board();

        view.NewRound();

        // The panel counts as not shown at once, while its object stays active until the fade
        // ends, so the two checks stand 16 frames apart.
        Assert.False(panel.GetRequiredComponent<GameOverPanel>().IsShown);
        runtime.Loop.StepFrames(16);
        Assert.False(panel.ActiveSelf);
        Assert.Equal((0, view.Round.Rules.Moves), (view.Round.Score, view.Round.MovesLeft));
        Assert.Equal(BoardText.Write(view.Round, ""), Settings.Board());
        AssertViewsMatchBoard(view);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);

        // A round saved as over comes back over, behind the title and without its panel.
        Settings.SetBoard(overText);
        var (again, resumed) = Start(seed: 2);
        Assert.True(resumed.Round.IsOver);
        Assert.False(again.Scenes.ActiveScene.FindObject("Canvas")!.Transform.Find("GameOver")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Every wait is tested from both sides: ten frames early the hint must be dark, ten frames
    /// late it must glow.
    /// </summary>
    [Fact]
    public void After_the_rules_wait_untouched_at_rest_the_longest_chain_glows_and_a_touch_puts_it_out_and_restarts_the_wait()
    {
        var (runtime, view) = Start(seed: 6);
        var hint = view.SceneObject.GetRequiredComponent<BoardHint>();
        // Turns the rules' seconds into frames at 60 a second, so 5 seconds would be 300 frames.
        var wait = (int)Math.Round(view.Round.Rules.HintSeconds * 60);
        // Well past the wait but before Play: time spent before the round is in play must not
        // bring up the hint.
        runtime.Loop.StepFrames(wait + 100);
        Assert.False(hint.IsShowing);
        view.Play();
        var expected = new List<Cell>();
        new LongestChain(view.Round.Grid).Find(expected);

        runtime.Loop.StepFrames(wait - 10);
        Assert.False(hint.IsShowing);
        runtime.Loop.StepFrames(20);
        Assert.True(hint.IsShowing);
        Assert.Equal(expected, hint.Cells);
        // Halos must come in chain order, one for each cell. Their depth is set to zero so that
        // only X and Y decide.
        Assert.Equal(expected.Select(view.CellPosition), Halos(runtime).Select(halo => halo.Transform.Position with { Z = 0f }));

        // A touch on the header, off the board.
        runtime.Pointer.Feed(new Vector2(10f, 10f), isDown: true);
        runtime.Loop.Step();
        Assert.False(hint.IsShowing);
        Assert.Empty(Halos(runtime));
        runtime.Pointer.Feed(new Vector2(10f, 10f), isDown: false);
        runtime.Loop.StepFrames(wait - 10);
        Assert.False(hint.IsShowing);
        runtime.Loop.StepFrames(20);
        Assert.True(hint.IsShowing);

        // The wait after a pop starts once the board has settled.
        Assert.True(view.PlayChain(hint.Cells.ToArray()).Popped);
        runtime.Loop.Step();
        Assert.False(hint.IsShowing);
        runtime.Loop.StepFrames(wait + 30);
        Assert.False(hint.IsShowing);
        // Adds up to wait + 71 frames since the pop, with the hint still dark at wait + 31. The
        // test therefore holds only while the board takes more than about 31 and less than about
        // 71 frames to settle.
        runtime.Loop.StepFrames(40);
        Assert.True(hint.IsShowing);
    }

    /// <summary>
    /// No frame is stepped between the play and the checks, so the placer must have put the label
    /// in position and returned to Idle within the PlayChain call. The taller screen shows that the
    /// placing does not depend on one aspect ratio.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    public void The_points_label_is_placed_by_its_machine_over_the_last_marble_of_the_chain(int width, int height)
    {
        var (runtime, view) = Start(seed: 11, width, height);
        var cells = LongestChain(view.Round);
        var marble = Camera.Main(runtime)!.WorldToScreenPoint(view.CellPosition(cells[^1]));

        view.PlayChain(cells);

        var canvasObject = runtime.Scenes.ActiveScene.FindObject("Canvas")!;
        var label = canvasObject.Transform.Find("Points")!;
        var local = label.LocalPosition;
        var onScreen = canvasObject.GetRequiredComponent<Canvas>().CanvasToScreen(new Vector2(local.X, local.Y));
        // The marble's Y is flipped to count from the top like the canvas's screen point; half a
        // pixel is allowed for rounding.
        Assert.True(Vector2.Distance(new Vector2(marble.X, height - marble.Y), onScreen) < 0.5f, $"label at {onScreen}, marble at {marble}");
        Assert.Equal("Idle", runtime.Scenes.ActiveScene.FindObject("Points Placer")!.GetRequiredComponent<Marbloom.Engine.StateMachines.StateMachine>().ActiveStateName);
    }

    [Fact]
    public void Leaving_the_round_hides_a_points_label_still_rising_and_it_stays_where_it_stopped()
    {
        var (runtime, view) = Start(seed: 11);
        view.Play();
        view.PlayChain(LongestChain(view.Round));
        // Three frames leave the label in mid-rise, so Leave has a running movement to stop. The
        // 60 frames after it would reveal a rise that went on while hidden.
        runtime.Loop.StepFrames(3);
        var label = runtime.Scenes.ActiveScene.FindObject("Canvas")!.Transform.Find("Points")!.SceneObject;
        Assert.True(label.ActiveSelf);

        view.Leave();

        Assert.False(label.ActiveSelf);
        var stopped = label.RectTransform!.AnchoredPosition;
        runtime.Loop.StepFrames(60);
        Assert.False(label.ActiveSelf);
        Assert.Equal(stopped, label.RectTransform!.AnchoredPosition);
    }

    /// <summary>
    /// A row of three with a bloom in the middle is written into a board that otherwise has no
    /// chain, which makes the burst certain instead of leaving it to a seed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bloom_burst_shakes_the_board_only_with_haptics_on_and_it_comes_back_exactly_to_rest(bool haptic)
    {
        var grid = BoardFixtures.StuckBoard(ShippedRules);
        grid[0, 0] = grid[2, 0] = new Marble(0);
        grid[1, 0] = new Marble(0, isBloom: true);
        _ = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(_data) });
        Settings.SetBoard(BoardText.Write(Round.Resume(grid, 3, 0, 0, ShippedRules.Moves), ""));
        var (runtime, view) = Start(seed: 1);
        Settings.SetHaptic(haptic);
        var camera = Camera.Main(runtime)!;
        var rest = camera.Transform.Position;
        // The screen point of another cell is kept along with the camera's position, so a change
        // of angle or projection left behind by the shake would show too.
        var cell = camera.WorldToScreenPoint(view.CellPosition(new Cell(3, 4)));

        Assert.True(view.PlayChain(BoardFixtures.Cells("0,0 1,0 2,0")).Pop.BloomBurst);
        var furthest = 0f;
        for (var frame = 0; frame < 15; frame++)
        {
            runtime.Loop.Step();
            // Keeps the largest distance over 15 frames, as a shake can pass through its resting
            // place on any single one.
            furthest = MathF.Max(furthest, Vector3.Distance(rest, camera.Transform.Position));
        }
        runtime.Loop.StepFrames(5);

        if (haptic)
            Assert.InRange(furthest, 0.02f, 0.08f);
        else
            Assert.Equal(0f, furthest);
        // Compared without tolerance: a small remainder after each shake would add up and move the
        // board over a long round.
        Assert.Equal(rest, camera.Transform.Position);
        Assert.Equal(cell, camera.WorldToScreenPoint(view.CellPosition(new Cell(3, 4))));
    }

    /// <summary>
    /// Finds halos by object name and counts active ones only, so halos that are merely switched
    /// off count as gone.
    /// </summary>
    private static List<Marbloom.Engine.Core.SceneObject> Halos(Runtime runtime)
    {
        var objects = new List<Marbloom.Engine.Core.SceneObject>();
        runtime.Scenes.ActiveScene.GetAllObjects(objects);
        return [.. objects.Where(o => o.Name == "Hint Halo" && o.ActiveInHierarchy)];
    }

    /// <summary>The game's own rules, as the scene reads them from the content folder.</summary>
    private static RoundRules ShippedRules => _shippedRules.Value;

    /// <summary>
    /// Returns a new round on each call, so a caller may play one copy and store another made from
    /// the same seed.
    /// </summary>
    private static Round StuckRound(int seed)
    {
        var grid = BoardFixtures.StuckBoard(ShippedRules);
        grid[0, 0] = grid[1, 0] = grid[2, 0] = new Marble(0);
        return Round.Resume(grid, seed, 0, 0, ShippedRules.Moves);
    }

    /// <summary>
    /// Returns an empty array when the board has no chain, unlike LongestChain, which fails the
    /// test.
    /// </summary>
    private static Cell[] LongestChainOrNone(Round round)
    {
        BoardFixtures.DragLongest(round);
        var cells = round.Chain.Cells.ToArray();
        round.Chain.Clear();
        return cells;
    }

    private (Runtime Runtime, BoardView View) Start(int seed, int width = 540, int height = 960)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            Storage = new FileKeyValueStore(_data),
            ContentRoot = RepositoryContent.Root,
            Offline = true,
            Language = "en",
            RandomSeed = seed,
        });
        // Listed before the scene loads, so that Dispose reaches this runtime even when loading
        // throws.
        _runtimes.Add(runtime);
        // Must be attached before the load: the warning about a saved board that does not read is
        // logged while the scene starts, and the tests look for it afterwards.
        runtime.Log.MessageLogged += (text, _, kind) => _log.Add((text, kind));
        var chain = new FontLocator().BuildFallbackChain(null, "en");
        runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
        var scene = new SceneLoader(runtime).Load("game");
        runtime.Loop.Step();
        return (runtime, scene.FindObject("Board")!.GetRequiredComponent<BoardView>());
    }

    [Theory]
    [InlineData("Canvas/Header/Score/Value")]
    [InlineData("Canvas/Header/Best/Value")]
    public void A_seven_digit_score_fits_its_header_figure(string path)
    {
        var (runtime, _) = Start(seed: 5);
        // FindObject already gives the canvas, so its name is cut off the path:
        // "Canvas/Header/Score/Value" becomes "Header/Score/Value".
        var label = runtime.Scenes.ActiveScene.FindObject("Canvas")!.Transform.Find(path["Canvas/".Length..])!.SceneObject.GetRequiredComponent<TextLabel>();

        label.Text = "9999999";

        Assert.True(label.GetLayout().ContentWidth <= label.RectTransform.Size.X, $"{label.GetLayout().ContentWidth} > {label.RectTransform.Size.X}");
    }

    /// <summary>A chain ending at the board's right edge or top row leaves its points where the rise would carry them off the screen.</summary>
    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(540, 960, false)]
    [InlineData(540, 1170, true)]
    public void The_points_of_a_chain_ending_at_the_edge_stay_on_the_screen(int width, int height, bool rightEdge)
    {
        var (runtime, view) = Start(seed: 5, width, height);
        var chain = EdgeChain(view.Round.Grid, rightEdge);

        Assert.True(view.PlayChain(chain).Popped);

        var points = runtime.Scenes.ActiveScene.FindObject("Canvas")!.Transform.Find("Points")!.SceneObject;
        var canvas = points.Transform.Parent!.SceneObject.RectTransform!.Size;
        var label = points.GetRequiredComponent<PointsLabel>();
        var layout = points.GetRequiredComponent<TextLabel>().GetLayout();
        // Read before any frame is stepped, so this is where the rise begins. The label extends
        // half its text size to each side: 120 wide and centred at 480, it would span 420 to 540.
        var centre = points.RectTransform!.AnchoredPosition;
        var half = new Vector2(layout.ContentWidth, layout.ContentHeight) / 2f;
        Assert.InRange(centre.X - half.X, 0f, canvas.X);
        Assert.InRange(centre.X + half.X, 0f, canvas.X);
        Assert.InRange(centre.Y - half.Y, 0f, canvas.Y);
        // The rise is added at the top only, because the label moves upwards and must still fit at
        // the end of its way.
        Assert.InRange(centre.Y + half.Y + label.Rise, 0f, canvas.Y);
    }

    /// <summary>Three like marbles in a row of touching cells whose last is in the right column, or in the top row.</summary>
    private static Cell[] EdgeChain(BoardGrid grid, bool rightEdge)
    {
        // Searches backwards from the last cell, since that is the one bound to the edge. Row 0 is
        // the top row.
        for (var i = 0; i < grid.Count; i++)
        {
            var last = grid.CellAt(i);
            if (rightEdge ? last.Column != grid.Columns - 1 : last.Row != 0)
                continue;
            foreach (var middle in Around(grid, last))
            {
                foreach (var first in Around(grid, middle))
                {
                    // Around the middle cell lies the last cell too, so it is ruled out as the
                    // first; otherwise two marbles could pass for three. Blooms are left out,
                    // which keeps the chain to plain marbles of one colour.
                    if (first != last && grid[first].Color == grid[last].Color && grid[middle].Color == grid[last].Color
                        && !grid[first].IsBloom && !grid[middle].IsBloom && !grid[last].IsBloom)
                        return [first, middle, last];
                }
            }
        }
        Assert.Fail($"no chain of three ends at the {(rightEdge ? "right edge" : "top")} of {grid}");
        return [];
    }

    /// <summary>
    /// Gives up to eight neighbours, diagonals included, and drops those off the grid: the corner
    /// 0,0 has just 0,1 then 1,0 and 1,1.
    /// </summary>
    private static IEnumerable<Cell> Around(BoardGrid grid, Cell cell)
    {
        for (var dc = -1; dc <= 1; dc++)
        {
            for (var dr = -1; dr <= 1; dr++)
            {
                var next = new Cell(cell.Column + dc, cell.Row + dr);
                if ((dc != 0 || dr != 0) && grid.Contains(next))
                    yield return next;
            }
        }
    }

    /// <summary>
    /// Borrows the round's own chain to find the cells and clears it again, so the round is as it
    /// was before. A board without a chain fails here with the grid in the message, and a bloom in
    /// the chain fails too, as the callers expect the score of plain marbles.
    /// </summary>
    private static Cell[] LongestChain(Round round)
    {
        BoardFixtures.DragLongest(round);
        var cells = round.Chain.Cells.ToArray();
        round.Chain.Clear();
        Assert.True(cells.Length >= round.Rules.MinChain, $"no chain on {round.Grid}");
        Assert.DoesNotContain(cells, cell => round.Grid[cell].IsBloom);
        return cells;
    }

    /// <summary>
    /// Looks only for vertical neighbours, the first like-coloured two in the grid's cell order.
    /// Two cells are enough for a drag but short of a chain that pops.
    /// </summary>
    private static Cell[] Pair(BoardGrid grid)
    {
        for (var i = 0; i < grid.Count; i++)
        {
            var cell = grid.CellAt(i);
            var below = new Cell(cell.Column, cell.Row + 1);
            if (grid.Contains(below) && grid[below].Color == grid[cell].Color)
                return [cell, below];
        }
        Assert.Fail($"no pair on {grid}");
        return [];
    }

    /// <summary>The chain drawer's lines still in the scene.</summary>
    private static List<LineRenderer> Lines(Runtime runtime)
    {
        // Destroyed lines are skipped, so an empty list after a release means that the drawer has
        // removed them.
        var objects = new List<Marbloom.Engine.Core.SceneObject>();
        runtime.Scenes.ActiveScene.GetAllObjects(objects);
        return [.. objects.Where(o => o.Name == "FSM draw line" && !o.IsDestroyed).Select(o => o.GetRequiredComponent<LineRenderer>())];
    }

    /// <summary>
    /// Splits the path at its first slash: the part before names an object in the scene, the rest
    /// is looked up beneath it. The path needs at least one slash.
    /// </summary>
    private static string Label(Runtime runtime, string path) =>
        runtime.Scenes.ActiveScene.FindObject(path.Split('/')[0])!.Transform.Find(path[(path.IndexOf('/', StringComparison.Ordinal) + 1)..])!
            .SceneObject.GetRequiredComponent<TextLabel>().Text;

    /// <summary>
    /// Call it only when nothing is moving, since the grid already holds the new marbles while
    /// their views are still falling.
    /// </summary>
    private static void AssertViewsMatchBoard(BoardView view)
    {
        var grid = view.Round.Grid;
        // Add returns false for a view met before, which catches two cells pointing at one marble
        // even when its colour suits both.
        var seen = new HashSet<MarbleView>();
        for (var i = 0; i < grid.Count; i++)
        {
            var cell = grid.CellAt(i);
            var marble = view.ViewAt(cell);
            Assert.True(seen.Add(marble), $"{cell} shares its view");
            Assert.True(marble.SceneObject.ActiveInHierarchy, $"{cell} is hidden");
            Assert.Equal(grid[cell], marble.Marble);
            Assert.True(Vector3.Distance(view.CellPosition(cell), marble.Transform.Position) < 0.001f, $"{cell} is at {marble.Transform.Position}");
        }
    }
}
