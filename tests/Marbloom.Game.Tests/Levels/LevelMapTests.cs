/*
 * Plays the level path in a full game scene and reads the outcome back through scene paths, the
 * LevelMap component and the state names of the Screen Flow machine. The tests start from
 * OnTheMap, which opens a GameSceneRun on the test's temporary folder and taps through to the map.
 * Stars are kept in that folder, so a second run on it sees what the first one recorded. Settle
 * comes between a tap and a check where the screen needs time, and is left out where the flow must
 * answer at once.
 */
using System.Numerics;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Levels;
using Marbloom.Game.Tests.Board;

namespace Marbloom.Game.Tests.Levels;

/// <summary>
/// The level path on the game scene, played by taps, drags and back presses: the title's Levels button, the map's
/// nodes and scrolling, a level's goal card and the screen flow's level states, over settings in real files.
/// </summary>
public sealed class LevelMapTests : IDisposable
{
    private const string MAP = "MapCanvas/Map";
    private const string CARD = "CardCanvas/Card";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-levelmap-").FullName;
    /// <summary>
    /// Collects the log of the runs a test opens; two tests end by requiring that it holds no error
    /// or exception.
    /// </summary>
    private readonly List<(string Text, LogKind Kind)> _log = [];
    /// <summary>
    /// Runs that Dispose still has to close. A test that closes a run itself must take it out
    /// first.
    /// </summary>
    private readonly List<GameSceneRun> _runs = [];

    public void Dispose()
    {
        // The runs keep their settings in files under the folder, so they are closed before it is
        // deleted.
        foreach (var run in _runs)
            run.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_map_highlights_the_next_level_refuses_locked_ones_and_opens_a_level_card_that_plays_it()
    {
        var game = OnTheMap();
        var map = Map(game);

        // A new data folder holds no stars, so level 1 is the next one and the other 29 nodes are
        // locked.
        Assert.False(game.Shown("TitleCanvas"));
        Assert.Equal(30, map.Nodes.Count);
        Assert.Equal(LevelNodeLook.Next, map.Nodes[0].Look);
        Assert.True(game.Shown(MAP + "/Content/Level 1/Glow"));
        Assert.All(map.Nodes.Skip(1), node => Assert.Equal(LevelNodeLook.Locked, node.Look));
        Assert.Equal("Locked", game.Text(MAP + "/Content/Level 2/Stars"));

        // The wiggle is checked before Settle, while the refusal is still showing; the flow must
        // then still be in Map.
        game.Tap(MAP + "/Content/Level 2/Face");
        Assert.True(map.Nodes[1].IsWiggling);
        game.Settle();
        Assert.Equal("Map", Flow(game).ActiveStateName);
        Assert.False(game.Shown(CARD));

        game.Tap(MAP + "/Content/Level 1/Face");
        game.Settle();
        Assert.Equal("GoalCard", Flow(game).ActiveStateName);
        var level = GameLevels.Find(game.Runtime, 1)!;
        Assert.Equal("Level 1", game.Text(CARD + "/Panel/Heading"));
        Assert.Equal($"{level.Moves} moves", game.Text(CARD + "/Panel/Moves"));
        // The card has the rows Goal1 to Goal3, and as many must show as the level has goals. A
        // level with more than three goals could not pass.
        Assert.Equal(level.Goals.Count, new[] { 1, 2, 3 }.Count(i => game.Shown($"{CARD}/Panel/Goal{i}")));
        // The text is spelled out, so level 1 in the content must keep a collect goal as its first
        // goal.
        Assert.Equal($"Collect {level.Goals[0].Target}", game.Text(CARD + "/Panel/Goal1/Text"));
        Assert.True(game.Shown(CARD + "/Panel/Goal1/Icon"));

        game.Tap(CARD + "/Panel/Play");
        game.Settle();
        Assert.Equal("Level", Flow(game).ActiveStateName);
        Assert.False(game.Shown(MAP));
        Assert.False(game.Shown(CARD));
        Assert.True(game.Shown("Canvas/Home"));
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Close_and_the_back_key_step_back_from_the_card_to_the_map_and_from_the_map_to_the_title()
    {
        var game = OnTheMap();
        game.Tap(MAP + "/Content/Level 1/Face");
        game.Settle();
        game.Tap(CARD + "/Panel/Close");
        game.Settle();
        Assert.Equal("Map", Flow(game).ActiveStateName);
        Assert.False(game.Shown(CARD));

        // The same step back again, this time with the back key in place of the Close button.
        game.Tap(MAP + "/Content/Level 1/Face");
        game.Settle();
        game.Runtime.Application.PressBack();
        game.Settle();
        Assert.Equal("Map", Flow(game).ActiveStateName);
        Assert.True(game.Shown(MAP) && !game.Shown(CARD));

        game.Runtime.Application.PressBack();
        game.Settle();
        Assert.Equal("Title", Flow(game).ActiveStateName);
        Assert.True(game.Shown("TitleCanvas"));
        Assert.False(game.Shown(MAP));
        // The map uses up the back press to return to the title; were it passed on to the title as
        // well, it could end in a quit request.
        Assert.False(game.Runtime.Application.QuitRequested);

        // No Settle between the two taps: the map's own Back button has to work as soon as the map
        // is opened.
        game.Tap("TitleCanvas/Levels");
        game.Tap(MAP + "/Top/Back");
        game.Settle();
        Assert.Equal("Title", Flow(game).ActiveStateName);
    }

    [Fact]
    public void A_level_pauses_like_the_round_its_title_screen_goes_to_the_map_and_its_end_card_moves_along_the_path()
    {
        var game = OnTheMap();
        var flow = Flow(game);
        game.Tap(MAP + "/Content/Level 1/Face");
        game.Tap(CARD + "/Panel/Play");
        game.Settle();

        game.Runtime.Application.PressBack();
        game.Settle();
        Assert.Equal("LevelPause", flow.ActiveStateName);
        Assert.True(game.Shown("PauseCanvas/Pause"));
        // The state is read right after the tap, so Resume must change it without waiting for the
        // pause panel to go.
        game.Tap("PauseCanvas/Pause/Panel/Resume");
        Assert.Equal("Level", flow.ActiveStateName);
        game.Settle();
        // Home opens the same pause panel as the back key. Inside a level its ToTitle button leads
        // to the map, not to the title.
        game.Tap("Canvas/Home");
        game.Tap("PauseCanvas/Pause/Panel/ToTitle");
        game.Settle();
        Assert.Equal("Map", flow.ActiveStateName);
        Assert.True(game.Shown(MAP));
        Assert.False(game.Shown("PauseCanvas/Pause") || game.Shown("Canvas/Home"));

        game.Tap(MAP + "/Content/Level 1/Face");
        game.Tap(CARD + "/Panel/Play");
        game.Settle();
        // Events sent straight to the flow replace the end card's buttons, so no level has to be
        // played to its end.
        flow.SendEvent("RETRY");
        Assert.Equal("Level", flow.ActiveStateName);
        var last = GameLevels.Of(game.Runtime).Count;
        // Each NEXT must open the goal card of the following level, and Play must have entered
        // that level before the next event is sent. With 30 levels the loop runs 29 times, for the
        // cards of levels 2 to 30.
        for (var next = 2; next <= last; next++)
        {
            flow.SendEvent("NEXT");
            game.Settle();
            Assert.Equal("GoalCard", flow.ActiveStateName);
            Assert.Equal($"Level {next}", game.Text(CARD + "/Panel/Heading"));
            game.Tap(CARD + "/Panel/Play");
        }
        // After the last level there is no further card, so the same event leads back to the map.
        flow.SendEvent("NEXT");
        game.Settle();
        Assert.Equal("Map", flow.ActiveStateName);
        game.Tap(MAP + "/Content/Level 1/Face");
        game.Settle();
        game.Tap(CARD + "/Panel/Play");
        Assert.Equal("Level", flow.ActiveStateName);
        flow.SendEvent("MAP");
        Assert.Equal("Map", flow.ActiveStateName);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void A_drag_scrolls_the_path_clamped_at_both_ends_and_reaches_no_node()
    {
        var game = OnTheMap();
        var map = Map(game);
        // Scroll 0 is the bottom end, where level 1 lies; values grow towards the later levels.
        Assert.Equal(0f, map.Scroll);
        Assert.True(map.MaxScroll > 2000f);

        // Down the screen, the path follows the finger and shows the levels above; far past the end it stops there.
        Drag(game, new Vector2(270, 200), new Vector2(270, 800), frames: 20);
        // The finger travels 600 units, so at least 590 must have reached the scroll. The upper
        // bound is loose because the path may glide on after the release.
        Assert.InRange(map.Scroll, 590f, map.MaxScroll);
        // Eight drags of 780 units ask for 6240 more. The idle frames that follow let the movement
        // die out, so an exact match with MaxScroll proves the clamp.
        for (var i = 0; i < 8; i++)
            Drag(game, new Vector2(270, 120), new Vector2(270, 900), frames: 4);
        game.Runtime.Loop.StepFrames(60);
        Assert.Equal(map.MaxScroll, map.Scroll);

        // A quick flick keeps going a little after the finger lets go, then stops at the bottom end.
        Drag(game, new Vector2(270, 500), new Vector2(270, 300), frames: 4);
        // The finger covered 200 units in four frames, 50 a frame; the scroll must go on falling
        // from here with no finger down.
        var released = map.Scroll;
        game.Runtime.Loop.StepFrames(5);
        Assert.True(map.Scroll < released);
        for (var i = 0; i < 10; i++)
            Drag(game, new Vector2(270, 900), new Vector2(270, 120), frames: 4);
        game.Runtime.Loop.StepFrames(120);
        Assert.Equal(0f, map.Scroll);

        // A drag that starts and ends on the next level's node opens no card.
        var node = game.ScreenCentre(MAP + "/Content/Level 1/Face");
        // Press and release hit the same spot, so the 60 units travelled in between are what sets
        // this apart from a tap.
        Drag(game, node, node + new Vector2(0, 60), frames: 6, back: true);
        game.Settle();
        Assert.Equal("Map", Flow(game).ActiveStateName);
    }

    [Fact]
    public void Stars_won_show_on_their_nodes_and_the_next_level_moves_on_across_a_new_run()
    {
        var game = OnTheMap();
        // Recorded while the run is open, 3 + 1 stars; the title has to show the new total of 4
        // when the player returns to it.
        LevelProgress.Record(1, 3);
        LevelProgress.Record(2, 1);
        game.Runtime.Application.PressBack();
        game.Settle();
        Assert.Equal("★ 4", game.Text("TitleCanvas/Levels/Stars"));
        // Taken off the list so that Dispose does not close it twice, and closed before another
        // run opens the same folder.
        _runs.Remove(game);
        game.Dispose();

        var again = OnTheMap();
        var map = Map(again);
        Assert.Equal("★ 4", again.Text(MAP + "/Top/Stars"));
        // Level 1 has three stars and level 2 has one, so both look won, the glow moves to level 3
        // and level 4 stays locked.
        Assert.Equal(("★★★", LevelNodeLook.Won), (again.Text(MAP + "/Content/Level 1/Stars"), map.Nodes[0].Look));
        Assert.Equal(("★☆☆", LevelNodeLook.Won), (again.Text(MAP + "/Content/Level 2/Stars"), map.Nodes[1].Look));
        Assert.Equal(LevelNodeLook.Next, map.Nodes[2].Look);
        Assert.True(again.Shown(MAP + "/Content/Level 3/Glow"));
        Assert.False(again.Shown(MAP + "/Content/Level 1/Glow"));
        Assert.Equal(LevelNodeLook.Locked, map.Nodes[3].Look);

        // A level already won can be opened again from its node.
        again.Tap(MAP + "/Content/Level 2/Face");
        again.Settle();
        Assert.Equal("Level 2", again.Text(CARD + "/Panel/Heading"));
    }

    /// <summary>
    /// Starts a run on the shared folder and brings it to the map. The run is listed before the
    /// first tap, so Dispose closes it even if a later step fails.
    /// </summary>
    private GameSceneRun OnTheMap()
    {
        var game = new GameSceneRun(_data, _log);
        _runs.Add(game);
        game.Settle();
        game.Tap("TitleCanvas/Levels");
        game.Settle();
        Assert.Equal("Map", Flow(game).ActiveStateName);
        return game;
    }

    private static LevelMap Map(GameSceneRun game) => game.Find(MAP).GetRequiredComponent<LevelMap>();

    private static StateMachine Flow(GameSceneRun game) => game.Find("Screen Flow").GetRequiredComponent<StateMachine>();

    /// <summary>A finger pressed at <paramref name="from"/>, moved evenly to <paramref name="to"/> over some frames and lifted, or brought back first.</summary>
    private static void Drag(GameSceneRun game, Vector2 from, Vector2 to, int frames, bool back = false)
    {
        var pointer = game.Runtime.Pointer;
        pointer.Feed(from, isDown: true);
        game.Runtime.Loop.Step();
        // Counting from 1 makes the last step land exactly on the target: from y 500 to 300 in
        // four frames gives 450, 400, 350 and 300. Each position gets a frame of its own, so fewer
        // frames mean a faster finger.
        for (var i = 1; i <= frames; i++)
        {
            pointer.Feed(Vector2.Lerp(from, to, i / (float)frames), isDown: true);
            game.Runtime.Loop.Step();
        }
        // The end point is held for one frame before the lift, so the release itself brings no
        // movement. With back set, the finger jumps to its start in that frame.
        var end = back ? from : to;
        pointer.Feed(end, isDown: true);
        game.Runtime.Loop.Step();
        pointer.Feed(end, isDown: false);
        game.Runtime.Loop.Step();
    }
}
