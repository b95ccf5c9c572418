using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Board;

/// <summary>
/// The leaderboard opening and closing over its fade on the game scene, played by taps and back presses: it grows in
/// inside a shade that stays put, takes no tap on its way out, and the back key turns a fade around where it stands.
/// </summary>
public sealed class LeaderboardFadeTests : IDisposable
{
    private const string MENU = "MenuCanvas/Menu";
    private const string CONTENT = MENU + "/Content";
    private const string QUESTION = "QuitCanvas/Question";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-menufade-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];
    private readonly List<GameSceneRun> _runs = [];

    public void Dispose()
    {
        foreach (var run in _runs)
            run.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_widget_fades_the_leaderboard_in_and_its_close_button_fades_it_out_taking_no_tap_meanwhile()
    {
        var game = Start();
        var (group, panel) = Groups(game);

        game.Tap("TitleCanvas/Widget");
        game.Runtime.Loop.StepFrames(3);
        Assert.True(game.Shown(MENU));
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        Assert.InRange(panel.Scale, 0.921f, 0.999f);
        Assert.Equal(1f, group.Scale);

        game.Settle();
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, panel.Scale);
        Assert.True(group.Interactable);

        game.Tap(CONTENT + "/CloseButton");
        game.Runtime.Loop.StepFrames(3);
        var leaving = group.Alpha;
        Assert.True(game.Shown(MENU));
        Assert.InRange(leaving, 0.05f, 0.95f);
        Assert.False(group.Interactable);

        // Tapped on the way out, the all-time tab does nothing and the menu goes on fading out.
        game.Tap(CONTENT + "/Tabs/AllTimeTabButton");
        Assert.False(game.Find(CONTENT + "/AllTimeTab").ActiveSelf);
        Assert.True(group.Alpha < leaving);
        game.Settle();

        Assert.False(game.Shown(MENU));
        Assert.Equal("Title", Flow(game).ActiveStateName);
        Assert.False(game.Shown(QUESTION));
        Assert.False(game.Board.IsPlaying);

        // A second tap on Close, mid-fade, goes nowhere: not to the title's settings button the panel still covers.
        game.Tap("TitleCanvas/Widget");
        game.Settle();
        game.Tap(CONTENT + "/CloseButton");
        game.Tap(CONTENT + "/CloseButton");
        game.Settle();
        Assert.False(game.Shown(MENU));
        Assert.Equal("Title", Flow(game).ActiveStateName);

        // Opened again it is whole and takes taps: the all-time tab switches at once.
        game.Tap("TitleCanvas/Widget");
        game.Settle();
        Assert.Equal(1f, group.Alpha);
        game.Tap(CONTENT + "/Tabs/AllTimeTabButton");
        Assert.True(game.Find(CONTENT + "/AllTimeTab").ActiveSelf);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_back_key_during_the_fade_in_turns_it_around_and_during_the_fade_out_goes_on_to_the_title()
    {
        var game = Start();
        var (group, _) = Groups(game);

        game.Tap("TitleCanvas/Widget");
        game.Runtime.Loop.StepFrames(3);
        var opening = group.Alpha;
        Assert.InRange(opening, 0.05f, 0.95f);

        game.Runtime.Application.PressBack();
        game.Runtime.Loop.Step();
        Assert.True(game.Shown(MENU));
        Assert.InRange(group.Alpha, 0.01f, opening);
        Assert.False(game.Shown(QUESTION));
        game.Settle();
        Assert.False(game.Shown(MENU));

        game.Tap("TitleCanvas/Widget");
        game.Settle();
        game.Runtime.Application.PressBack();
        game.Runtime.Loop.Step();
        Assert.True(game.Shown(MENU));
        game.Runtime.Application.PressBack();
        game.Settle();

        // The second press found the leaderboard already leaving, so it asked on the title, as it would a moment later.
        Assert.False(game.Shown(MENU));
        Assert.True(game.Find(QUESTION).GetRequiredComponent<FadeTransition>().IsShowing);
        Assert.False(game.Runtime.Application.QuitRequested);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void From_the_game_over_panel_the_leaderboard_fades_in_over_it_and_out_back_to_it()
    {
        var game = Start();
        game.Tap("TitleCanvas/Play");
        game.PlayToTheEnd();
        game.Runtime.Loop.StepFrames(120);
        var (group, _) = Groups(game);

        game.Tap("Canvas/GameOver/Panel/Leaderboard");
        game.Runtime.Loop.StepFrames(3);
        Assert.InRange(group.Alpha, 0.01f, 0.95f);
        game.Settle();
        Assert.Equal(1f, group.Alpha);
        game.Runtime.Application.PressBack();
        game.Runtime.Loop.Step();
        Assert.True(game.Shown(MENU));
        game.Settle();

        Assert.False(game.Shown(MENU));
        Assert.True(game.Shown("Canvas/GameOver"));
        Assert.Equal(1f, game.Find("Canvas/GameOver").GetRequiredComponent<CanvasGroup>().Alpha);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    private GameSceneRun Start()
    {
        var run = new GameSceneRun(_data, _log);
        _runs.Add(run);
        return run;
    }

    /// <summary>The menu's group, which fades the shade and the panel, and the panel's, which grows.</summary>
    private static (CanvasGroup Menu, CanvasGroup Panel) Groups(GameSceneRun game) =>
        (game.Find(MENU).GetRequiredComponent<CanvasGroup>(), game.Find(CONTENT).GetRequiredComponent<CanvasGroup>());

    private static StateMachine Flow(GameSceneRun game) => game.Find("Screen Flow").GetRequiredComponent<StateMachine>();
}
