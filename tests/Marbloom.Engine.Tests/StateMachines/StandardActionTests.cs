using Marbloom.Engine.Content;
using Marbloom.TestSupport;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.StateMachines;

public sealed class StandardActionTests : IDisposable
{
    private readonly MachineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData(3, 5, "LESS")]
    [InlineData(5, 5, "EQUAL")]
    [InlineData(9, 5, "GREATER")]
    public void Int_compare_sends_the_event_of_the_order(int first, int second, string expected)
    {
        var machine = _fixture.Load($$"""
            { "events": ["LESS", "EQUAL", "GREATER"], "variables": { "a": { "type": "int", "value": {{first}} } }, "states": [
                { "name": "Test", "actions": [ { "type": "IntCompare", "integer1": { "var": "a" }, "integer2": {{second}}, "equal": "EQUAL", "lessThan": "LESS", "greaterThan": "GREATER" } ],
                  "transitions": { "LESS": "LESS", "EQUAL": "EQUAL", "GREATER": "GREATER" } },
                { "name": "LESS" }, { "name": "EQUAL" }, { "name": "GREATER" } ] }
            """);
        _fixture.Runtime.Loop.Step();
        Assert.Equal(expected, machine.ActiveStateName);
    }

    [Theory]
    [InlineData(1.0f, 1.05f, 0.1f, "EQUAL")]
    [InlineData(1.0f, 1.5f, 0.1f, "LESS")]
    [InlineData(2.0f, 1.5f, 0f, "GREATER")]
    public void Float_compare_counts_a_difference_within_the_tolerance_as_equal(float first, float second, float tolerance, string expected)
    {
        var machine = _fixture.Load($$"""
            { "events": ["LESS", "EQUAL", "GREATER"], "states": [
                { "name": "Test", "actions": [ { "type": "FloatCompare", "float1": {{first}}, "float2": {{second}}, "tolerance": {{tolerance}}, "equal": "EQUAL", "lessThan": "LESS", "greaterThan": "GREATER" } ],
                  "transitions": { "LESS": "LESS", "EQUAL": "EQUAL", "GREATER": "GREATER" } },
                { "name": "LESS" }, { "name": "EQUAL" }, { "name": "GREATER" } ] }
            """);
        _fixture.Runtime.Loop.Step();
        Assert.Equal(expected, machine.ActiveStateName);
    }

    [Fact]
    public void Activate_object_switches_a_target_and_switches_it_back_on_exit()
    {
        var machine = _fixture.Load("""
            { "events": ["NEXT"], "states": [
                { "name": "Show", "actions": [ { "type": "ActivateObject", "gameObject": "#Panel", "activate": false, "resetOnExit": true } ], "transitions": { "NEXT": "After" } },
                { "name": "After" } ] }
            """, """{ "name": "Panel" }""");
        var panel = _fixture.Object("Panel");

        _fixture.Runtime.Loop.Step();
        Assert.False(panel.ActiveSelf);
        machine.SendEvent("NEXT");
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Set_label_text_and_call_method_reach_components_on_other_objects()
    {
        var machine = _fixture.Load("""
            { "variables": { "amount": { "type": "int", "value": 4 }, "note": { "type": "string", "value": "from the graph" } }, "states": [
                { "name": "A", "actions": [
                    { "type": "SetLabelText", "gameObject": "#Label", "text": { "var": "note" } },
                    { "type": "CallMethod", "gameObject": "#Label", "component": "Counter", "method": "AddTo", "parameters": [ { "var": "amount" }, { "string": "hi" } ] },
                    { "type": "CallMethod", "gameObject": "#Label", "component": "Counter", "method": "AddTo", "parameters": [ { "int": 10 }, { "var": "note" } ] } ] } ] }
            """, """{ "name": "Label", "rect": true, "components": [ { "type": "TextLabel" }, { "type": "Counter" } ] }""");

        _fixture.Runtime.Loop.Step();

        var label = _fixture.Object("Label");
        Assert.Equal("from the graph", label.GetRequiredComponent<TextLabel>().Text);
        Assert.Equal((14, "from the graph"), (label.GetRequiredComponent<Counter>().Total, label.GetRequiredComponent<Counter>().LastNote));
        Assert.Empty(machine.Errors);
    }

    [Fact]
    public void A_sprite_variable_sets_an_image_and_only_binds_to_sprite_parameters()
    {
        Directory.CreateDirectory(Path.Combine(_fixture.ContentRoot, "sprites"));
        File.WriteAllBytes(Path.Combine(_fixture.ContentRoot, "sprites", "dot.png"), TestImages.Png(2, 2, 9, 8, 7));
        _fixture.Load("""
            { "variables": { "icon": { "type": "sprite", "value": "sprites/dot.png" }, "none": { "type": "sprite" } }, "states": [
                { "name": "A", "actions": [
                    { "type": "SetImageSprite", "gameObject": "#Icon", "sprite": { "var": "icon" } },
                    { "type": "SetImageSprite", "gameObject": "#Blank", "sprite": { "var": "none" } } ] } ] }
            """, """{ "name": "Icon", "rect": true, "components": [ { "type": "Image" } ] }, { "name": "Blank", "rect": true, "components": [ { "type": "Image", "fields": { "Sprite": "sprites/dot.png" } } ] }""");

        _fixture.Runtime.Loop.Step();

        var icon = _fixture.Object("Icon").GetRequiredComponent<Image>().Sprite;
        Assert.Equal(("sprites/dot.png", 2, 2), (icon?.Name, icon?.Width, icon?.Height));
        Assert.Null(_fixture.Object("Blank").GetRequiredComponent<Image>().Sprite);
        var wrong = Assert.Throws<ContentException>(() => _fixture.Load("""
            { "variables": { "icon": { "type": "sprite" } }, "states": [ { "name": "A", "actions": [ { "type": "SetLabelText", "text": { "var": "icon" } } ] } ] }
            """));
        Assert.Contains("variable \"icon\" holds sprite, but the parameter takes string", wrong.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_label_action_on_an_object_without_a_label_reports_through_the_machine()
    {
        var machine = _fixture.Load("""{ "states": [ { "name": "A", "actions": [ { "type": "SetLabelText", "text": "x" } ] } ] }""");
        _fixture.Runtime.Loop.Step();
        Assert.Equal(["SetLabelText: 'Machine' has no text label"], machine.Errors);
    }

    [Fact]
    public void Random_actions_stay_in_their_ranges_and_wait_sends_its_event_after_its_time()
    {
        var machine = _fixture.Load("""
            { "events": ["AGAIN"], "variables": { "i": { "type": "int" }, "f": { "type": "float" }, "rounds": { "type": "int" } }, "states": [
                { "name": "Roll", "actions": [
                    { "type": "RandomInt", "min": 2, "max": 4, "storeResult": { "var": "i" } },
                    { "type": "RandomFloat", "min": -1, "max": 1, "storeResult": { "var": "f" } },
                    { "type": "IntAdd", "intVariable": { "var": "rounds" }, "add": 1 },
                    { "type": "Wait", "time": 0.25, "finishEvent": "AGAIN" } ],
                  "transitions": { "AGAIN": "Roll" } } ] }
            """);
        var seen = new HashSet<int>();
        for (var frame = 0; frame < 600; frame++)
        {
            _fixture.Runtime.Loop.Step();
            seen.Add(machine.Variables.Get<int>("i").Value);
            Assert.InRange(machine.Variables.Get<float>("f").Value, -1f, 1f);
        }

        Assert.Equal([2, 3], seen.Order());
        // The state is entered at frames 1, 16, 31, ... 586: every 0.25 s of game time.
        Assert.Equal(40, machine.Variables.Get<int>("rounds").Value);
    }
}
