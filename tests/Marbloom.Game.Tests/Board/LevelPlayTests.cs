/*
 * Plays levels on the game scene's board and checks what is shown and what is kept. A level is
 * started through the map, by number or from a Fixture; PlayBotsChains then lets a bot play the
 * same level and seed on its own round and replays those chains through the board. Both rounds
 * must end alike, which checks the board against the rules. Loop steps between actions give pops
 * and cards time to finish. Stars and the saved round live in the test's data folder, which
 * outlasts a single run.
 */
using Marbloom.Engine.Diagnostics;
using Marbloom.Game.Board;
using Marbloom.Game.Levels;
using Marbloom.Rules;
using Marbloom.Rules.Tests;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// A level played on the game scene's board by the board's own chain play: won to its card with the stars kept, failed,
/// its features drawn on the right cells, the stars surviving a kill during the card, and its steady frames allocating nothing.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public sealed class LevelPlayTests : IDisposable
{
    private const string CARD = "Canvas/LevelEnd";
    private const string MAP = "MapCanvas/Map";
    private const string GOAL_CARD = "CardCanvas/Card";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-level-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];

    /// <summary>
    /// The games are declared with using, so they are gone before xUnit calls this.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Level_one_won_by_the_bots_chains_keeps_its_stars_and_offers_next_retry_and_the_map()
    {
        using var game = new GameSceneRun(_data, _log);
        // The saved round before any level, compared at the end to show that two levels played
        // over it left it unchanged.
        var tournament = BoardFixtures.State(game.Board.Round);
        var play = Play(game);
        game.Tap("TitleCanvas/Levels");
        game.Settle();
        game.Tap(MAP + "/Content/Level 1/Face");
        game.Settle();
        game.Tap(GOAL_CARD + "/Panel/Play");
        Assert.Equal(1, play.Number);
        Assert.True(play.IsPlaying);
        // While a level runs, Played is the level's round; after the return to the map it is
        // Board.Round again.
        Assert.Same(play.Round, game.Board.Played);
        Assert.True(game.Shown("Canvas/Header/Level/Goal1"));
        Assert.False(game.Shown("Canvas/Header/Level/Goal2"));
        Assert.False(game.Shown("Canvas/Header/Score"));
        Assert.Equal("0/20", game.Text("Canvas/Header/Level/Goal1/Counter"));

        var stars = PlayBotsChains(game, play);

        Assert.Equal(LevelState.Won, play.Round!.State);
        Assert.Equal("20/20", game.Text("Canvas/Header/Level/Goal1/Counter"));
        Assert.Equal(stars, LevelProgress.Stars(1));
        Assert.True(stars >= 1);
        game.Runtime.Loop.StepFrames(120);
        var card = game.Find(CARD).GetRequiredComponent<LevelEndCard>();
        Assert.True(card.IsShown);
        Assert.Equal(stars, card.StarsLit);
        Assert.Equal("Level 1", game.Text(CARD + "/Panel/Lines/Title"));
        Assert.Equal("Level complete!", game.Text(CARD + "/Panel/Lines/Result"));
        Assert.True(game.Shown(CARD + "/Panel/Next"));
        // RowOf grows upwards, so Next has the lower row and Retry stands above it.
        Assert.True(RowOf(game, "Retry") > RowOf(game, "Next"));

        // Next shows the next level's goal card, whose Play starts it.
        game.Tap(CARD + "/Panel/Next");
        game.Settle();
        Assert.False(card.IsShown);
        Assert.True(game.Shown(GOAL_CARD));
        game.Tap(GOAL_CARD + "/Panel/Play");
        Assert.Equal(2, play.Number);
        Assert.Equal(LevelState.Playing, play.Round.State);
        game.Settle();

        PlayBotsChains(game, play);
        game.Runtime.Loop.StepFrames(120);
        game.Tap(CARD + "/Panel/Map");
        Assert.False(play.IsPlaying);
        Assert.Equal(2, play.Number);
        // The tournament round is back on the board as it was saved.
        Assert.Same(game.Board.Round, game.Board.Played);
        Assert.Equal(tournament, BoardFixtures.State(game.Board.Round));
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void A_level_out_of_moves_fails_keeps_no_stars_and_offers_retry_and_the_map()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        var play = Play(game);
        // Two moves against a goal of 90000 points, so that the moves run out before the goal is
        // met.
        play.Play(Fixture(game, 2, "[{ \"kind\": \"score\", \"points\": 90000 }]", "......", "......", "......", "......", "......", "......"));

        PlayBotsChains(game, play, LevelBots.PlayLongest);
        game.Runtime.Loop.StepFrames(120);

        Assert.Equal(LevelState.Failed, play.Round!.State);
        Assert.Equal(0, LevelProgress.Stars(2));
        Assert.Equal("Out of moves", game.Text(CARD + "/Panel/Lines/Result"));
        Assert.False(game.Shown(CARD + "/Panel/Next"));
        Assert.True(game.Shown(CARD + "/Panel/Retry"));
        // With no Next, Retry and Map take its row, so the card leaves no gap at its foot.
        Assert.Equal(RowOf(game, "Next"), RowOf(game, "Retry"));
        Assert.Equal(RowOf(game, "Next"), RowOf(game, "Map"));
        game.Tap(CARD + "/Panel/Retry");
        Assert.Equal(LevelState.Playing, play.Round.State);
        // Two is the fixture's full count, so Retry begins a fresh round and does not resume the
        // spent one.
        Assert.Equal(2, play.Round.MovesLeft);
    }

    [Fact]
    public void Holes_stones_and_pins_are_drawn_on_their_cells_and_a_hole_holds_no_marble()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        var play = Play(game);
        // In this text # is a hole, @ a stone and r a pinned marble, while a dot is a plain cell
        // that gets a marble. The row .@..@. puts stones at columns 1 and 4 of row 2, which is why
        // the goal counter reads 2.
        play.Play(Fixture(game, 9, "[{ \"kind\": \"stones\" }]", "#....#", "......", ".@..@.", "..r...", "......", "#....#"));
        var grid = play.Round!.Grid;
        var features = game.Board.SceneObject.GetRequiredComponent<BoardFeatures>();
        var views = game.Board.SceneObject.GetRequiredComponent<MarbleViews>();
        for (var i = 0; i < grid.Count; i++)
        {
            var cell = grid.CellAt(i);
            var kind = grid.KindOf(i);
            // The comparisons work both ways over the whole grid: holes and stones must be empty
            // and other cells filled, a mark must be present or absent by kind, and a view must
            // exist just where a marble lies.
            Assert.Equal(kind is CellKind.Hole or CellKind.Stone or CellKind.CrackedStone, grid[cell].IsEmpty);
            Assert.Equal(kind is CellKind.Stone or CellKind.Pinned, features.MarkAt(i) is not null);
            Assert.Equal(!grid[cell].IsEmpty, views.HasView(cell));
            if (!grid[cell].IsEmpty)
                Assert.Equal(grid[cell], game.Board.ViewAt(cell).Marble);
        }
        // The loop takes the kinds from the grid itself and would also pass on a misread board;
        // these three cells tie the letters to their kinds.
        Assert.Equal(CellKind.Hole, grid.KindOf(new Cell(0, 0)));
        Assert.Equal(CellKind.Stone, grid.KindOf(new Cell(1, 2)));
        Assert.Equal(CellKind.Pinned, grid.KindOf(new Cell(2, 3)));
        Assert.Equal("2", game.Text("Canvas/Header/Level/Goal1/Counter"));
    }

    [Fact]
    public void A_kill_during_the_end_card_keeps_the_stars()
    {
        int stars;
        using (var game = new GameSceneRun(_data, _log))
        {
            game.Tap("TitleCanvas/Play");
            var play = Play(game);
            play.Start(1);
            stars = PlayBotsChains(game, play);
            game.Runtime.Loop.StepFrames(30);
            // The run ends with the card up and no button tapped, so the stars must have been
            // stored without waiting for the player to leave the card.
            Assert.True(game.Find(CARD).GetRequiredComponent<LevelEndCard>().IsShown);
        }
        using var again = new GameSceneRun(_data, _log);
        Assert.True(stars >= 1);
        Assert.Equal(stars, LevelProgress.Stars(1));
        Assert.Equal(1, LevelProgress.Furthest());
    }

    [Fact]
    public void Steady_frames_of_a_level_allocate_nothing()
    {
        using var game = new GameSceneRun(_data, _log);
        game.Tap("TitleCanvas/Play");
        var play = Play(game);
        play.Play(Fixture(game, 9, "[{ \"kind\": \"stones\" }]", "#....#", "......", ".@..@.", "..r...", "......", "#....#"));
        // The bot's first chain is valid on the board because both rounds come from the same level
        // and seed.
        var bot = LevelBots.PlayLongest(play.Round!.Level, play.Round.Seed);
        Assert.True(RoundMoves.TryRead(bot.Moves, out var chains, out _));
        game.Board.PlayChain(chains[0]);
        // One pop and its settling come first, so that one-time work, such as compiling methods on
        // first use, is over before the count begins.
        game.Runtime.Loop.StepFrames(120);

        // The counter covers this thread alone. Nothing but the stepping stands between the two
        // readings, since an assertion there could allocate and be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Runtime.Loop.StepFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>How high a button of the end card sits above the card's foot.</summary>
    private static float RowOf(GameSceneRun game, string button) => game.Find(CARD + "/Panel/" + button).RectTransform!.AnchoredPosition.Y;

    private static LevelPlay Play(GameSceneRun game) => game.Board.SceneObject.GetRequiredComponent<LevelPlay>();

    /// <summary>A level of its own, numbered <paramref name="number"/>, with two moves and the given goals and board.</summary>
    private static Level Fixture(GameSceneRun game, int number, string goals, params string[] board) =>
        LevelReader.Read(
            $$"""{ "moves": 2, "colours": "RYG", "goals": {{goals}}, "board": [{{string.Join(',', board.Select(row => $"\"{row}\""))}}], "stars": [100, 200], "movePoints": 10 }""",
            $"{number:D3}.json", number, GameRules.Of(game.Runtime));

    /// <summary>Plays the chains a bot played on the level's round from the same seed through the board, each let settle; the stars won.</summary>
    private static int PlayBotsChains(GameSceneRun game, LevelPlay play, Func<Level, int, LevelRound>? bot = null)
    {
        var round = play.Round!;
        // The bot plays a LevelRound of its own; the same level and seed give the same deal, so
        // its chains fit the board in the order played.
        var played = (bot ?? LevelBots.PlayGoalSeeking)(round.Level, round.Seed);
        Assert.True(RoundMoves.TryRead(played.Moves, out var chains, out var failure), failure);
        foreach (var chain in chains)
        {
            Assert.True(game.Board.PlayChain(chain).Popped);
            // The board comes to rest before the next chain is played on it.
            game.Runtime.Loop.StepFrames(60);
        }
        // Equal state and score show that chains played through the board have the same effect as
        // those played on the rules alone.
        Assert.Equal(played.State, round.State);
        Assert.Equal(played.FinalScore, round.FinalScore);
        return round.Stars;
    }
}
