/*
 * Exercises the "more games" panel inside the scene that TournamentSceneFixture loads. Because the
 * runtime is offline, the configuration fetch fails and the manager keeps its authored apps, from
 * which the panel's state machine draws one. One test follows a drawn app from label and icon to
 * the opened link, and the other empties the list and checks that the next draw only reports an
 * error. The recording opener catches links instead of opening them.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.UI;
using Marbloom.Game.Tests.Tournament;
using Marbloom.Game.XSell;

namespace Marbloom.Game.Tests.XSell;

/// <summary>The title scene's "more games" panel, offline, so it shows the authored default list.</summary>
public sealed class MoreGamesPanelTests : IDisposable
{
    private const string PANEL = "Canvas/MoreGames";

    private readonly XSellFixture.RecordingOpener _opener = new();
    private readonly TournamentSceneFixture _scene;

    /// <summary>
    /// Built in the constructor because a field initializer cannot refer to another instance field,
    /// here the opener.
    /// </summary>
    public MoreGamesPanelTests() => _scene = new TournamentSceneFixture(urlOpener: _opener);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_panel_shows_a_drawn_default_game_with_its_icon_and_a_tap_opens_its_link()
    {
        var manager = XSellManager.Instance!;
        Assert.Equal(["Pebble Pop", "Kite Garden", "Sunny Sprout"], manager.XSellApps.Select(a => a.Name));
        Assert.All(manager.XSellApps, a => Assert.StartsWith("https://apps.marbloom.example/android/", a.AppLink, StringComparison.Ordinal));
        Assert.Equal([50, 30, 20], manager.XSellApps.Select(a => a.Probability));

        // The draw picks any of the three, so the test reads the name on the panel and works back
        // to the app it belongs to.
        var name = _scene.Text(PANEL + "/Name");
        var shown = Assert.Single(manager.XSellApps, a => a.Name == name);
        var icon = _scene.Find(PANEL + "/Icon").GetRequiredComponent<Image>().Sprite;
        Assert.Same(shown.Icon, icon);
        Assert.Equal((128, 128), (icon!.Width, icon.Height));
        Assert.Contains("Showing Xsell app: " + name, _scene.Lines);
        Assert.Contains("Error fetching xsell config: Offline: web requests are switched off", _scene.Lines);

        Tap(_scene.Find(PANEL));

        Assert.Equal([shown.AppLink], _opener.Opened);
        Assert.Empty(_scene.Find(PANEL).GetRequiredComponent<StateMachine>().Errors);
    }

    [Fact]
    public void Without_an_app_to_show_the_draw_reports_through_the_machine_and_leaves_the_panel_as_it_was()
    {
        var machine = _scene.Find(PANEL).GetRequiredComponent<StateMachine>();
        var name = machine.Variables.Get<string>("XSellAppName").Value;
        // Empties the list the manager itself holds, so the next draw finds nothing.
        XSellManager.Instance!.XSellApps.Clear();

        // The panel draws again after its pause.
        _scene.Runtime.Loop.StepFrames(6 * 60 + 2);

        // Exactly one error means the panel drew once in the 362 frames stepped, and the name
        // variable must survive that failed draw.
        Assert.Equal(["GetXSellApp: the XSellManager has no app to show"], machine.Errors);
        Assert.Equal(name, machine.Variables.Get<string>("XSellAppName").Value);
        Assert.Equal(name, _scene.Text(PANEL + "/Name"));
    }

    private void Tap(SceneObject target)
    {
        var rect = target.GetRequiredComponent<RectTransform>();
        // The target must sit directly under its canvas, since the parent has to carry the Canvas
        // component.
        var canvas = target.Transform.Parent!.SceneObject.GetRequiredComponent<Canvas>();
        // Adds the rectangle's own centre to its position, then subtracts the canvas position to
        // get the canvas-relative point that CanvasToScreen is given.
        var centre = new Vector2(rect.Position.X, rect.Position.Y) + rect.Rect.Center - new Vector2(canvas.Transform.Position.X, canvas.Transform.Position.Y);
        var screen = canvas.CanvasToScreen(centre);
        // Press and release each get their own frame; fed together before one step, the press
        // might never be seen.
        _scene.Runtime.Pointer.Feed(screen, isDown: true);
        _scene.Runtime.Loop.Step();
        _scene.Runtime.Pointer.Feed(screen, isDown: false);
        _scene.Runtime.Loop.Step();
    }
}
