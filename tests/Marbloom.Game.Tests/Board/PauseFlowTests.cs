/*
 * Runs the game scene headlessly by taps, pointer samples and back presses, then checks which
 * panels show, whether the board takes play and what text is saved for the round. Tests take their
 * scene from Start, or from Playing, which also taps Play and waits; both leave it in _runs for
 * Dispose to end. Hold leaves the touch down and Drag adds the release and the frames a move
 * needs, so a test can press the back key in the middle of a drag.
 */
using System.Numerics;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Frame;
using Marbloom.Rules;
using Marbloom.Rules.Tests;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// The round's pause panel, opened by the back key or the round's home button, and the back key closing what is open
/// on the other screens, played on the game scene by taps and back presses.
/// </summary>
public sealed class PauseFlowTests : IDisposable
{
    /// <summary>
    /// These are scene paths from a canvas down to its panel; the tests append child names to them
    /// to reach buttons and texts.
    /// </summary>
    private const string PAUSE = "PauseCanvas/Pause";
    private const string SETTINGS = "SettingsCanvas/Settings";
    private const string QUESTION = "QuitCanvas/Question";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-pause-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];
    private readonly List<GameSceneRun> _runs = [];

    public void Dispose()
    {
        // The runs go first because they were opened on the data folder that is deleted next.
        foreach (var run in _runs)
            run.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData("back key", "Resume button")]
    [InlineData("home button", "back key")]
    public void The_round_pauses_dropping_the_chain_being_dragged_takes_no_touch_and_resumes(string opens, string resumes)
    {
        var game = Playing();
        // The cells are only looked up here: LongestChain clears the chain again, so the text
        // saved below is that of an untouched board.
        var cells = LongestChain(game.Board.Round);
        var saved = BoardText.Write(game.Board.Round, "");

        if (opens == "back key")
        {
            // One touch at a time: only the back key can pause while a chain is being dragged.
            Hold(game, cells);
            Assert.Equal(cells.Length, game.Board.Round.Chain.Count);
            game.Runtime.Application.PressBack();
            // The touch is lifted only after the back press, so a chain the pause had failed to
            // drop would be played by this release and change the board text checked below.
            game.Runtime.Pointer.Feed(game.Runtime.Pointer.Position, isDown: false);
        }
        else
            game.Tap("Canvas/Home");
        game.Settle();

        Assert.True(game.Shown(PAUSE));
        Assert.Equal("Paused", game.Text(PAUSE + "/Panel/Heading"));
        Assert.False(game.Board.IsPlaying);
        Assert.Equal(0, game.Board.Round.Chain.Count);
        Assert.Equal(saved, BoardText.Write(game.Board.Round, ""));
        Assert.Equal(saved, Settings.Board());
        // A full press and release on one cell comes first, then a drag that stays held, so the
        // chain is read while a touch is still down on the paused board.
        Drag(game, [cells[0]]);
        Hold(game, cells);
        Assert.Equal(0, game.Board.Round.Chain.Count);
        // The touch is lifted and a frame run before resuming; otherwise the pointer would still
        // be down on a cell when play goes on.
        game.Runtime.Pointer.Feed(game.Runtime.Pointer.Position, isDown: false);
        game.Runtime.Loop.Step();

        if (resumes == "back key")
            game.Runtime.Application.PressBack();
        else
            game.Tap(PAUSE + "/Panel/Resume");

        Assert.True(game.Board.IsPlaying);
        // On the pause panel the back key means resume, and the same press must not also ask the
        // application to quit.
        Assert.False(game.Runtime.Application.QuitRequested);
        Drag(game, cells);
        // The score is exactly that of this one chain, which shows that neither the dropped drag
        // nor the touches during the pause were counted.
        Assert.Equal(ChainRules.Score(game.Board.Round.Rules, cells.Length, 0), game.Board.Round.Score);
        Assert.False(game.Shown(PAUSE));
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Title_screen_from_the_pause_panel_keeps_the_round_and_play_goes_on_with_it()
    {
        var game = Playing();
        // A move is played first, handed straight to the board without the pointer, so the saved
        // text differs from a freshly dealt round and a new deal could not pass for the old one.
        game.Board.PlayChain(LongestChain(game.Board.Round));
        // The release plays out before the board text is taken and the pause opened.
        game.Runtime.Loop.StepFrames(90);
        var saved = BoardText.Write(game.Board.Round, "");
        game.Runtime.Application.PressBack();

        game.Tap(PAUSE + "/Panel/ToTitle");
        game.Settle();

        Assert.True(game.Shown("TitleCanvas"));
        Assert.True(game.Shown("Title"));
        Assert.False(game.Shown(PAUSE));
        Assert.False(game.Shown("Canvas/Header"));
        Assert.False(game.Board.IsPlaying);
        Assert.Equal("Continue", game.Text("TitleCanvas/Play/Caption"));
        // The text in the settings is what a later Play goes on from, so it is compared as well as
        // the live round at the end.
        Assert.Equal(saved, Settings.Board());
        game.Tap("TitleCanvas/Play");
        Assert.True(game.Board.IsPlaying);
        Assert.Equal(saved, BoardText.Write(game.Board.Round, ""));
    }

    [Fact]
    public void Settings_open_over_the_pause_panel_and_close_back_to_it_by_close_or_the_back_key()
    {
        var game = Playing();
        game.Runtime.Application.PressBack();

        // Both ways of closing run in the same scene, so the second pass also shows that the
        // settings open again after having been closed once.
        foreach (var close in new[] { "Close button", "back key" })
        {
            game.Tap(PAUSE + "/Panel/Settings");
            game.Settle();
            Assert.True(game.Shown(SETTINGS) && game.Shown(PAUSE));
            // The switch is tapped once per pass, two taps in all, which turn the setting off and
            // on again; the check after the loop expects it on.
            game.Tap(SETTINGS + "/Panel/Vibration/Switch");
            // The title screen also opens these settings, so they must not bring it up behind the
            // pause panel.
            Assert.False(game.Shown("TitleCanvas"));

            if (close == "back key")
                game.Runtime.Application.PressBack();
            else
                game.Tap(SETTINGS + "/Panel/Close");
            game.Settle();

            Assert.False(game.Shown(SETTINGS), close);
            Assert.True(game.Shown(PAUSE), close);
            Assert.False(game.Board.IsPlaying);
            // The state machine is asked as well as the panels, since a panel could still show
            // while the flow had moved to another state.
            Assert.Equal("Pause", Flow(game).ActiveStateName);
        }
        Assert.True(Settings.Haptic());
        game.Tap(PAUSE + "/Panel/Resume");
        Assert.True(game.Board.IsPlaying);
    }

    [Fact]
    public void The_back_key_closes_the_leaderboard_and_the_settings_then_asks_on_the_title()
    {
        var game = Start();

        game.Tap("TitleCanvas/Widget");
        Assert.True(game.Shown("MenuCanvas/Menu"));
        game.Runtime.Application.PressBack();
        game.Settle();
        Assert.False(game.Shown("MenuCanvas/Menu"));
        // One back press closes one thing: the press that closed the menu must not go on to raise
        // the quit question.
        Assert.False(game.Shown(QUESTION));

        game.Tap("TitleCanvas/SettingsButton");
        game.Runtime.Application.PressBack();
        game.Settle();
        Assert.False(game.Shown(SETTINGS));
        Assert.False(game.Shown(QUESTION));

        // With nothing left open the back key asks about quitting; a second press closes the
        // question and counts as a no.
        game.Runtime.Application.PressBack();
        Assert.True(game.Shown(QUESTION));
        game.Runtime.Application.PressBack();
        game.Settle();
        Assert.False(game.Shown(QUESTION));
        Assert.True(game.Shown("TitleCanvas"));
        Assert.False(game.Runtime.Application.QuitRequested);
    }

    /// <summary>
    /// The runs of a test share one data folder and one log, and are remembered here so that a
    /// failed assertion still leaves them to Dispose.
    /// </summary>
    private GameSceneRun Start()
    {
        var run = new GameSceneRun(_data, _log);
        _runs.Add(run);
        return run;
    }

    private GameSceneRun Playing()
    {
        var game = Start();
        game.Tap("TitleCanvas/Play");
        game.Settle();
        return game;
    }

    /// <summary>
    /// The screen flow's state machine sits on its own scene object and is looked up by that
    /// object's name.
    /// </summary>
    private static StateMachine Flow(GameSceneRun game) => game.Find("Screen Flow").GetRequiredComponent<StateMachine>();

    /// <summary>Drags through the cells and keeps the touch down on the last.</summary>
    private static void Hold(GameSceneRun game, Cell[] cells)
    {
        var camera = Camera.Main(game.Runtime)!;
        foreach (var cell in cells)
        {
            var screen = camera.WorldToScreenPoint(game.Board.CellPosition(cell));
            // The camera measures y from the bottom and the pointer from the top, so y is turned
            // over: on a screen 960 high, 200 from the bottom is fed as 760.
            game.Runtime.Pointer.Feed(new Vector2(screen.X, game.Runtime.Screen.Height - screen.Y), isDown: true);
            // The frames run between cells so the drag is seen on this one before the pointer
            // jumps to the next.
            game.Runtime.Loop.StepFrames(2);
        }
    }

    /// <summary>
    /// The release is fed where the pointer already is, so it adds no cell, and 90 frames then let
    /// the pop and the falls finish before the caller looks at the board.
    /// </summary>
    private static void Drag(GameSceneRun game, Cell[] cells)
    {
        Hold(game, cells);
        game.Runtime.Pointer.Feed(game.Runtime.Pointer.Position, isDown: false);
        game.Runtime.Loop.StepFrames(90);
    }

    /// <summary>
    /// The fixture builds the chain on the round itself, so the cells are copied in drag order
    /// before Clear empties it, leaving the round without a chain for the caller's own touches.
    /// </summary>
    private static Cell[] LongestChain(Round round)
    {
        BoardFixtures.DragLongest(round);
        var cells = round.Chain.Cells.ToArray();
        round.Chain.Clear();
        return cells;
    }
}
