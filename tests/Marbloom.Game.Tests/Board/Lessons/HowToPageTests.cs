/*
 * Opens the how-to page by three routes and closes it in two ways, six cases in all. The route
 * picks the taps and fixes two expectations: the panel that must stay shown under the page, and
 * the state the screen flow must be in after closing. Settle runs between the taps so that the
 * next one finds its panel in place. Dispose ends the run before deleting its folder.
 */
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Board.Lessons;

namespace Marbloom.Game.Tests.Board.Lessons;

/// <summary>The "How to play" page on the game scene, opened from the pause panel and the settings panel, closed by its
/// button and the back key, back to whatever opened it.</summary>
public sealed class HowToPageTests : IDisposable
{
    private const string PAGE = "HowToCanvas/HowTo";
    private const string PAUSE = "PauseCanvas/Pause";
    private const string SETTINGS = "SettingsCanvas/Settings";

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-howto-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];
    /// <summary>
    /// A field and not a local, so the run is disposed even when an assertion throws; null if
    /// creating it failed.
    /// </summary>
    private GameSceneRun? _run;

    public void Dispose()
    {
        _run?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData("pause", "Close button")]
    [InlineData("pause", "back key")]
    [InlineData("pause settings", "Close button")]
    [InlineData("pause settings", "back key")]
    [InlineData("title settings", "Close button")]
    [InlineData("title settings", "back key")]
    public void The_page_opens_over_what_opened_it_and_closes_back_to_it(string from, string close)
    {
        var game = _run = new GameSceneRun(_data, _log);
        string under, state;
        if (from == "title settings")
        {
            game.Tap("TitleCanvas/SettingsButton");
            (under, state) = (SETTINGS, "Settings");
        }
        else
        {
            game.Tap("TitleCanvas/Play");
            game.Settle();
            game.Tap("Canvas/Home");
            (under, state) = (PAUSE, "Pause");
            // Both settings routes show the same panel, but reached from pause its state is
            // PauseSettings, so the state name tells which way the page came back.
            if (from == "pause settings")
            {
                game.Settle();
                game.Tap(PAUSE + "/Panel/Settings");
                (under, state) = (SETTINGS, "PauseSettings");
            }
        }
        game.Settle();
        game.Tap(under + "/Panel/HowToPlay");
        game.Settle();

        Assert.True(game.Shown(PAGE));
        Assert.True(game.Shown(under));
        Assert.Equal("How to play", game.Text(PAGE + "/Panel/Heading"));
        Assert.Equal("Drag through 3 or more marbles of one colour", game.Text(PAGE + "/Panel/ChainLine"));
        Assert.Equal("A chain of 7 or more leaves a bloom", game.Text(PAGE + "/Panel/BloomLengthLine"));
        Assert.Equal("A chain through a bloom scores 2 times the points", game.Text(PAGE + "/Panel/BloomLine"));
        foreach (var picture in new[] { "Chain", "BloomLength", "Bloom" })
            Assert.True(game.Find($"{PAGE}/Panel/{picture}").GetRequiredComponent<LessonPicture>().IsDrawn, picture);
        // The board must stay halted behind the page, and still be so after closing, since that
        // leads to a panel and not to play.
        Assert.False(game.Board.IsPlaying);

        if (close == "back key")
            game.Runtime.Application.PressBack();
        else
            game.Tap(PAGE + "/Panel/Close");
        game.Settle();

        Assert.False(game.Shown(PAGE));
        Assert.True(game.Shown(under));
        Assert.Equal(state, game.Find("Screen Flow").GetRequiredComponent<StateMachine>().ActiveStateName);
        // The back key closes one layer here and must not also reach the application as a request
        // to quit.
        Assert.False(game.Runtime.Application.QuitRequested);
        Assert.False(game.Board.IsPlaying);
        Assert.DoesNotContain(_log, entry => entry.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception);
    }
}
