/*
 * Drives the on-click calls that a button carries as data (target, component name, method name,
 * optional argument) through real taps and checks what they did. A CallRecorder on the target
 * lists the calls that arrived, CountClicks counts the clicks themselves, and the fixture's
 * Messages holds whatever was logged. Buttons come from authored JSON, from a copied template or
 * from ButtonWithCalls. Calls are resolved when a button is created and invoked when it is tapped,
 * so they have to be in OnClick before the button's object first becomes active.
 */
using System.Globalization;
using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.UI;

public sealed class ButtonCallTests
{
    private readonly UIFixture _ui = new();

    [Fact]
    public void Authored_calls_run_in_order_with_arguments_read_the_same_in_every_culture()
    {
        var scene = new SceneLoader(_ui.Runtime).LoadFromText("calls", "scenes/calls.json", """
        {
          "objects": [
            { "name": "Target", "components": [ { "type": "CallRecorder" } ] },
            { "name": "Canvas", "rect": true, "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" } ],
              "children": [
                { "name": "Play", "rect": { "sizeDelta": [100, 60] },
                  "components": [ { "type": "Image" }, { "type": "Button", "fields": { "OnClick": [
                    { "Target": "#Target", "Component": "CallRecorder", "Method": "Ping" },
                    { "Target": "#Target", "Component": "CallRecorder", "Method": "Say", "Argument": "hi there" },
                    { "Target": "#Target", "Component": "CallRecorder", "Method": "Count", "Argument": "-12" },
                    { "Target": "#Target", "Component": "CallRecorder", "Method": "Scale", "Argument": "0.5" },
                    { "Target": "#Target", "Component": "CallRecorder", "Method": "Toggle", "Argument": "true" }
                  ] } } ] }
              ] }
          ]
        }
        """);
        // The recorder is fetched from the loaded scene because "#Target" in the JSON refers to
        // that scene's object. The fixture's canvas is likewise replaced by the loaded one before
        // any tap.
        var recorder = scene.FindObject("Target")!.GetRequiredComponent<CallRecorder>();
        _ui.Canvas = scene.FindObject("Canvas")!.GetRequiredComponent<Canvas>();
        var clicks = UIFixture.CountClicks(_ui.Canvas.Transform.GetChild(0).SceneObject.GetRequiredComponent<Button>());

        var culture = CultureInfo.CurrentCulture;
        // German uses a comma for decimals and a dot for grouping, so a culture-dependent read of
        // "0.5" could give 5 or fail. The recorder formats with the invariant culture, so a wrong
        // entry can only come from how the argument was read.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            _ui.Tap(Vector2.Zero);
        }
        finally
        {
            // Restored even when the tap throws, so that later code on this thread does not run
            // under the German culture.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(["Ping", "Say hi there", "Count -12", "Scale 0.5", "Toggle True"], recorder.Calls);
        Assert.Equal(1, clicks());
        Assert.Empty(_ui.Messages);
    }

    /// <summary>
    /// Each row breaks one step of the lookup: the component type, its presence on the target, the
    /// method name, then the parameter. A null argument asks for a method without parameters, while
    /// any text asks for one with a single parameter that the text can be read as. That is why
    /// "many" fails for Count(int), and "1" fails for Pair, which takes two.
    /// </summary>
    [Theory]
    [InlineData("Missing", "Ping", null, "there is no component type \"Missing\"")]
    [InlineData("CanvasScaler", "Ping", null, "'Target' has no CanvasScaler")]
    [InlineData("CallRecorder", "Jump", null, "CallRecorder has no public method Jump without parameters")]
    [InlineData("CallRecorder", "Ping", "now", "CallRecorder has no public method Ping taking one")]
    [InlineData("CallRecorder", "Count", "many", "CallRecorder has no public method Count taking one")]
    [InlineData("CallRecorder", "Pair", "1", "CallRecorder has no public method Pair taking one")]
    public void A_call_that_cannot_be_made_is_logged_at_creation_naming_the_button_and_the_others_still_run(
        string component, string method, string? argument, string problem)
    {
        var target = _ui.Runtime.CreateObject("Target");
        var recorder = target.AddComponent<CallRecorder>();

        ButtonWithCalls(
            new ButtonCall { Target = target, Component = component, Method = method, Argument = argument },
            new ButtonCall { Target = target, Component = "CallRecorder", Method = "Ping" });
        // Taken before the tap, which proves that the error is logged when the button is created
        // and not when it is clicked.
        var error = Assert.Single(_ui.Messages);
        _ui.Tap(Vector2.Zero);

        Assert.Equal(LogKind.Error, error.Kind);
        // Calls are numbered from 1 in the message, so the broken first entry is "call 1", and the
        // button is named by its path from the canvas.
        Assert.StartsWith($"Button 'Canvas/Play': on-click call 1, {component}.{method}(", error.Text, StringComparison.Ordinal);
        Assert.Contains(problem, error.Text, StringComparison.Ordinal);
        Assert.Equal(["Ping"], recorder.Calls);
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_the_calls_after_it_run()
    {
        var target = _ui.Runtime.CreateObject("Target");
        var recorder = target.AddComponent<CallRecorder>();
        var button = ButtonWithCalls(
            new ButtonCall { Target = target, Component = "CallRecorder", Method = "Fail" },
            new ButtonCall { Target = target, Component = "CallRecorder", Method = "Ping" });
        var clicks = UIFixture.CountClicks(button);

        _ui.Tap(Vector2.Zero);

        var failure = Assert.Single(_ui.Messages);
        // The whole entry is compared: an exception from a call is logged as its type name, a
        // colon and its message, under a different kind from the binding errors.
        Assert.Equal((LogKind.Exception, "InvalidOperationException: the recorder was told to fail"), failure);
        Assert.Equal(["Ping"], recorder.Calls);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_target_not_the_template()
    {
        // Guards against copies sharing the template's call list and so its target.
        var row = _ui.Widget("Row", Vector2.Zero, new Vector2(300, 60));
        // The template stays hidden for the whole test, so the tap can only reach the copy. Its
        // call targets the row itself, an object inside the copied tree, which is the case where
        // the reference has to move to the copy.
        row.SetActive(false);
        var templateRecorder = row.AddComponent<CallRecorder>();
        var button = _ui.Widget("Play", Vector2.Zero, new Vector2(100, 60), row.Transform);
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.Add(new ButtonCall { Target = row, Component = "CallRecorder", Method = "Ping" });

        var copy = _ui.Runtime.Instantiate(row, _ui.Canvas.Transform);
        copy.SetActive(true);
        _ui.Tap(Vector2.Zero);

        Assert.Equal(["Ping"], copy.GetRequiredComponent<CallRecorder>().Calls);
        Assert.Empty(templateRecorder.Calls);
    }

    /// <summary>Calls are bound when the button is created, so they are set while its object is still hidden.</summary>
    private Button ButtonWithCalls(params ButtonCall[] calls)
    {
        var obj = _ui.Widget("Play", Vector2.Zero, new Vector2(100, 60));
        obj.SetActive(false);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddRange(calls);
        // Activation creates the button and binds its calls, so a call that cannot be made has
        // already been logged when this method returns.
        obj.SetActive(true);
        return button;
    }
}
