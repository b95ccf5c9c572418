/*
 * Drives the whole game scene by taps and stepped frames, then checks which screens are shown,
 * what Settings holds and whether the board took a touch. Every run a test starts uses that test's
 * one data folder, so a later run finds what an earlier one saved, which is how resuming is
 * checked. LongestChain finds a chain that can be played; Drag plays it through the pointer, where
 * a screen in front may stop it, while PlayChain hands it straight to the board.
 */
using System.Numerics;
using Marbloom.Engine.Audio;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Storage;
using Marbloom.Game.Audio;
using Marbloom.Game.Board;
using Marbloom.Game.Frame;
using Marbloom.Rules;
using Marbloom.Rules.Tests;

namespace Marbloom.Game.Tests.Board;

/// <summary>The game scene's screens played by taps: the title, its settings panel, the round and the way back.</summary>
public sealed class GameFlowTests : IDisposable
{
    private const string TITLE_CANVAS = "TitleCanvas";
    private const string PLAY = "TitleCanvas/Play";
    private const string HEADER = "Canvas/Header";
    private const string HOME = "Canvas/Home";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-flow-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];
    /// <summary>
    /// A test may have several runs open at once. They are kept in starting order, so the last
    /// entry is the newest.
    /// </summary>
    private readonly List<GameSceneRun> _runs = [];

    /// <summary>
    /// Runs are closed before their shared folder is deleted. One test disposes its first run
    /// itself, so disposing a run a second time has to be harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var run in _runs)
            run.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_title_shows_at_start_and_a_tap_on_play_at_its_agreed_place_starts_the_round()
    {
        var game = Start();

        Assert.True(game.Shown(TITLE_CANVAS));
        Assert.True(game.Shown("Title/Play Hanger"));
        Assert.False(game.Shown(HEADER));
        Assert.False(game.Shown(HOME));
        Assert.False(game.Shown("Canvas/GameOver"));
        Assert.False(game.Board.IsPlaying);
        // Window input tests click the Play button here, at 540 x 960.
        var centre = game.ScreenCentre(PLAY);
        Assert.True(Vector2.Distance(new Vector2(270, 600), centre) <= 12f, $"Play is centred at {centre}");
        var size = game.Find(PLAY).RectTransform!.Rect;
        // With the centre at most 12 off and half sizes of at least 100 by 40, the agreed point is
        // sure to lie inside the button.
        Assert.True(size.Width >= 200 && size.Height >= 80, $"Play is {size.Width} x {size.Height}");
        // The thread's middle rests on its hook from the first frame.
        var thread = game.Find("Title/Play Hanger").GetRequiredComponent<SpriteShape>();
        Assert.Equal(Vector3.Zero, thread.GetPosition(1));

        // Taps the bare point and not the button's path, because the place itself is what is being
        // checked.
        game.TapAt(new Vector2(270, 600));

        // Play begins with the tap itself, while the title may still be leaving; its absence is
        // checked only after Settle.
        Assert.True(game.Board.IsPlaying);
        game.Settle();
        Assert.False(game.Shown(TITLE_CANVAS));
        Assert.False(game.Shown("Title"));
        Assert.True(game.Shown(HEADER));
        Assert.True(game.Shown(HOME));
        Assert.True(game.Board.IsPlaying);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_board_takes_no_touch_while_the_title_its_settings_or_the_leaderboard_are_shown()
    {
        var game = Start();
        // The same cells serve all the drags below. The last one scores with them, which proves
        // that the earlier zeros came from the screens in front and not from a chain that could
        // not pop.
        var cells = LongestChain(game.Board.Round);

        Drag(game, cells);
        Assert.Equal(0, game.Board.Round.Score);

        // The title's widget opens the leaderboard menu, the second of the three screens that must
        // keep touches off the board.
        game.Tap("TitleCanvas/Widget");
        Assert.True(game.Shown("MenuCanvas/Menu"));
        Drag(game, cells);
        Assert.Equal(0, game.Board.Round.Score);
        game.Tap("MenuCanvas/Menu/Content/CloseButton");
        game.Settle();
        Assert.False(game.Shown("MenuCanvas/Menu"));
        Assert.True(game.Shown(TITLE_CANVAS));

        game.Tap("TitleCanvas/SettingsButton");
        Assert.True(game.Shown("SettingsCanvas/Settings"));
        Drag(game, cells);
        Assert.Equal(0, game.Board.Round.Score);
        game.Tap("SettingsCanvas/Settings/Panel/Close");
        game.Settle();
        Assert.False(game.Shown("SettingsCanvas/Settings"));

        game.Tap(PLAY);
        Drag(game, cells);
        // The score is that of exactly one chain, so none of the blocked drags was kept and played
        // later.
        Assert.Equal(ChainRules.Score(game.Board.Round.Rules, cells.Length, 0), game.Board.Round.Score);
    }

    [Fact]
    public void Title_from_the_pause_panel_goes_back_to_the_title_and_play_resumes_the_saved_round_in_this_run_and_the_next()
    {
        var game = Start();
        game.Tap(PLAY);
        game.Board.PlayChain(LongestChain(game.Board.Round));
        game.Runtime.Loop.StepFrames(90);
        // The round in its saved form: comparing it with Settings.Board() checks what was stored,
        // and comparing it with the later rounds checks what was read back.
        var saved = BoardText.Write(game.Board.Round, "");

        game.TapToTitle();

        Assert.True(game.Shown(TITLE_CANVAS));
        Assert.False(game.Board.IsPlaying);
        Assert.Equal(saved, Settings.Board());
        game.Tap(PLAY);
        Assert.True(game.Board.IsPlaying);
        Assert.Equal(saved, BoardText.Write(game.Board.Round, ""));

        // Another seed than the first run's 7, so an equal board can come only from the save and
        // not from dealing the same marbles again.
        var next = Start(seed: 99);
        Assert.True(next.Shown(TITLE_CANVAS));
        next.Tap(PLAY);
        Assert.Equal(saved, BoardText.Write(next.Board.Round, ""));
        // One chain was played, so one move is gone: 24 left with the shipped 25.
        Assert.Equal(next.Board.Round.Rules.Moves - 1, next.Board.Round.MovesLeft);
    }

    [Fact]
    public void A_round_saved_as_over_makes_way_for_a_new_one_at_play()
    {
        var game = Start();
        game.Tap(PLAY);
        game.PlayToTheEnd();
        Assert.True(game.Shown("Canvas/GameOver"));

        var next = Start(seed: 5);
        // The finished round is loaded as it was saved, yet the panel stays hidden; only the tap
        // on Play replaces the round.
        Assert.True(next.Board.Round.IsOver);
        Assert.False(next.Shown("Canvas/GameOver"));
        next.Tap(PLAY);
        next.Settle();

        Assert.Equal((0, next.Board.Round.Rules.Moves), (next.Board.Round.Score, next.Board.Round.MovesLeft));
        // No move has been made yet, so the new round must have been saved when it started, taking
        // the place of the finished one.
        Assert.Equal(BoardText.Write(next.Board.Round, ""), Settings.Board());
        Assert.False(next.Shown("Canvas/GameOver"));
    }

    [Fact]
    public void Offline_game_over_shows_no_rank_and_its_leaderboard_closes_back_to_the_panel()
    {
        var game = Start();
        game.Tap(PLAY);

        game.PlayToTheEnd();
        // Gives a rank time to turn up, so that the empty text below is a result and not merely an
        // early look.
        game.Runtime.Loop.StepFrames(120);

        Assert.True(game.Shown("Canvas/GameOver"));
        Assert.Equal(string.Empty, game.Text("Canvas/GameOver/Panel/Lines/Rank"));
        game.Tap("Canvas/GameOver/Panel/Leaderboard");
        Assert.True(game.Shown("MenuCanvas/Menu"));
        game.Tap("MenuCanvas/Menu/Content/CloseButton");
        game.Settle();
        Assert.False(game.Shown("MenuCanvas/Menu"));
        Assert.True(game.Shown("Canvas/GameOver"));
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_titles_button_says_continue_only_while_a_round_with_moves_played_is_not_over()
    {
        const string CAPTION = "TitleCanvas/Play/Caption";
        var game = Start();
        Assert.Equal("Play", game.Text(CAPTION));
        game.Tap(PLAY);
        // Goes back without a move played: a round that exists but is untouched still reads
        // "Play".
        game.TapToTitle();
        Assert.Equal("Play", game.Text(CAPTION));

        game.Tap(PLAY);
        game.Board.PlayChain(LongestChain(game.Board.Round));
        game.Runtime.Loop.StepFrames(90);
        game.TapToTitle();
        Assert.Equal("Continue", game.Text(CAPTION));
        // A fresh run on the same folder must take its caption from the saved round, before Play
        // has been tapped in it.
        Assert.Equal("Continue", Start(seed: 4).Text(CAPTION));

        game.Tap(PLAY);
        game.PlayToTheEnd();
        game.Tap("Canvas/GameOver/Panel/Home");
        Assert.Equal("Play", game.Text(CAPTION));
    }

    [Fact]
    public void Home_on_the_game_over_panel_goes_to_the_title_and_play_then_starts_a_new_round()
    {
        var game = Start();
        game.Tap(PLAY);
        game.PlayToTheEnd();
        Assert.True(game.Shown("Canvas/GameOver"));

        game.Tap("Canvas/GameOver/Panel/Home");
        game.Settle();

        Assert.True(game.Shown(TITLE_CANVAS));
        Assert.False(game.Shown("Canvas/GameOver"));
        Assert.False(game.Shown(HEADER));
        Assert.False(game.Board.IsPlaying);
        game.Tap(PLAY);
        // Score 0 and the full number of moves together mark a new round; the finished one had no
        // moves left.
        Assert.Equal((0, game.Board.Round.Rules.Moves), (game.Board.Round.Score, game.Board.Round.MovesLeft));
        Assert.False(game.Shown("Canvas/GameOver"));
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_title_chosen_while_the_last_move_plays_keeps_the_game_over_panel_off_the_title()
    {
        var first = Start();
        // Overwrites the save with the first run's grid at one move left, so that a single chain
        // ends the round. It must be written before the next Start, which loads it.
        Settings.SetBoard(BoardText.Write(Round.Resume(first.Board.Round.Grid, 3, 0, 120, 1), ""));
        var last = Start(seed: 3);
        last.Tap(PLAY);

        last.Board.PlayChain(LongestChain(last.Board.Round));
        // No frame is stepped between the chain and the way to the title, so the last move is
        // still playing out. The 120 frames that follow give the panel every chance to appear
        // wrongly.
        last.TapToTitle();
        last.Runtime.Loop.StepFrames(120);

        Assert.True(last.Board.Round.IsOver);
        Assert.True(last.Shown(TITLE_CANVAS));
        Assert.False(last.Shown("Canvas/GameOver"));
        last.Tap(PLAY);
        Assert.Equal(last.Board.Round.Rules.Moves, last.Board.Round.MovesLeft);
    }

    [Fact]
    public void Each_start_of_the_game_scene_counts_one_session()
    {
        Start();
        Assert.Equal(1, Settings.Sessions());

        // The count is kept in the data folder and so runs on over separate starts, also while
        // earlier runs are still open.
        Start();
        Start();

        Assert.Equal(3, Settings.Sessions());
    }

    [Fact]
    public void The_sound_switch_silences_sounds_and_music_at_once_and_turns_them_back_on()
    {
        var game = Start();
        var sounds = Globals.SoundManager;
        Assert.True(sounds.IsPlayingMusic());
        game.Tap("TitleCanvas/SettingsButton");
        const string SWITCH = "SettingsCanvas/Settings/Panel/Sound/Switch";
        Assert.True(game.Find(SWITCH).GetRequiredComponent<SettingSwitch>().IsOn);

        game.Tap(SWITCH);

        Assert.False(Settings.Sound());
        Assert.False(sounds.Sound);
        Assert.False(sounds.IsPlayingMusic());
        // Leaves time for sounds already under way to run out, so that a source playing after the
        // next line could only have been started by it.
        game.Runtime.Loop.StepFrames(60);
        sounds.Play("Button");
        Assert.DoesNotContain(Sources(sounds), source => source.IsPlaying);

        game.Tap(SWITCH);

        Assert.True(Settings.Sound());
        Assert.True(sounds.IsPlayingMusic());
        sounds.Play("Button");
        // The music is playing again too, so the source is picked out by its clip's name.
        Assert.Contains(Sources(sounds), source => source.IsPlaying && source.Clip?.Name == "Button");
    }

    [Fact]
    public void The_music_switch_stops_and_starts_the_music_and_is_obeyed_at_the_next_start()
    {
        var game = Start();
        const string SWITCH = "SettingsCanvas/Settings/Panel/Music/Switch";
        game.Tap("TitleCanvas/SettingsButton");

        game.Tap(SWITCH);

        Assert.False(Settings.Music());
        Assert.False(Globals.SoundManager.IsPlayingMusic());
        // Music off leaves the sound setting alone; the two switches are independent in this
        // direction.
        Assert.True(Globals.SoundManager.Sound);
        game.Dispose();
        Start();
        // Asked of Globals again, since the new run brings its own sound manager and one kept from
        // the first run would tell nothing about this start.
        Assert.False(Globals.SoundManager.IsPlayingMusic());

        // The result of Start was not kept above, so the newest run is taken from the list.
        var again = _runs[^1];
        again.Tap("TitleCanvas/SettingsButton");
        again.Tap(SWITCH);
        Assert.True(Settings.Music());
        Assert.True(Globals.SoundManager.IsPlayingMusic());
    }

    [Fact]
    public void The_vibration_switch_writes_the_haptic_setting_and_the_knob_shows_it()
    {
        var game = Start();
        const string SWITCH = "SettingsCanvas/Settings/Panel/Vibration/Switch";
        game.Tap("TitleCanvas/SettingsButton");
        var knob = game.Find(SWITCH + "/Knob").RectTransform!;
        // The knob's side is the sign of its X: right of the middle means on, left means off.
        Assert.True(knob.AnchoredPosition.X > 0);

        game.Tap(SWITCH);

        Assert.False(Settings.Haptic());
        Assert.True(knob.AnchoredPosition.X < 0);
        // Turning vibration off must not touch the other two settings.
        Assert.True(Settings.Sound() && Settings.Music());
        game.Tap(SWITCH);
        Assert.True(Settings.Haptic());
    }

    /// <summary>
    /// Opens a run on the test's folder and notes it for Dispose. The seed matters only where no
    /// saved round is there to be resumed.
    /// </summary>
    private GameSceneRun Start(int seed = 7)
    {
        var run = new GameSceneRun(_data, _log, seed);
        _runs.Add(run);
        return run;
    }

    /// <summary>
    /// Moves a held pointer over the cells in order, so they join into one chain, then lets go at
    /// the last cell and allows 90 frames for the pop to play out. It checks nothing itself, as
    /// some callers expect the touch to be ignored. Y is turned over because the pointer counts
    /// from the top and the camera from the bottom.
    /// </summary>
    private static void Drag(GameSceneRun game, Cell[] cells)
    {
        var camera = Camera.Main(game.Runtime)!;
        foreach (var cell in cells)
        {
            var screen = camera.WorldToScreenPoint(game.Board.CellPosition(cell));
            game.Runtime.Pointer.Feed(new Vector2(screen.X, game.Runtime.Screen.Height - screen.Y), isDown: true);
            game.Runtime.Loop.StepFrames(2);
        }
        game.Runtime.Pointer.Feed(game.Runtime.Pointer.Position, isDown: false);
        game.Runtime.Loop.StepFrames(90);
    }

    /// <summary>
    /// DragLongest leaves its chain selected on the round itself. The cells are copied out before
    /// Clear empties it, so the round is handed back with nothing selected and the caller can play
    /// the cells in its own way.
    /// </summary>
    private static Cell[] LongestChain(Round round)
    {
        BoardFixtures.DragLongest(round);
        var cells = round.Chain.Cells.ToArray();
        round.Chain.Clear();
        Assert.True(cells.Length >= round.Rules.MinChain, $"no chain on {round.Grid}");
        return cells;
    }

    /// <summary>
    /// The audio sources sit on the manager's own scene object; GetComponents fills the list passed
    /// to it.
    /// </summary>
    private static List<AudioSource> Sources(SoundManager manager)
    {
        var sources = new List<AudioSource>();
        manager.SceneObject.GetComponents(sources);
        return sources;
    }
}
