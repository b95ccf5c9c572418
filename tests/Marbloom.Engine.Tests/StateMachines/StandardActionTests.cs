/*
 * Plays the ready-made actions inside small graphs and checks what they do to the scene:
 * comparing, switching objects, setting labels, images and tints, calling methods, drawing random
 * numbers, waiting and moving. A test loads a graph with the objects it targets, steps the loop
 * and then reads the components or the active state. SendEvent called from a test takes its
 * transition at once, so effects of leaving a state are checked without another step. Times are
 * counted in frames of 1/60 s, so 0.25 s is 15 frames.
 */
using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Physics;
using Marbloom.Engine.Rendering;
using Marbloom.TestSupport;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.StateMachines;

public sealed class StandardActionTests : IDisposable
{
    private readonly MachineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// One row for each order of the two numbers. The target states carry the names of the events,
    /// so the active state's name tells which event was sent.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "LESS")]
    [InlineData(5, 5, "EQUAL")]
    [InlineData(9, 5, "GREATER")]
    public void Int_compare_sends_the_event_of_the_order(int first, int second, string expected)
    {
        // The first number comes through a variable and the second is a literal, so both ways of
        // filling a parameter are compared with each other.
        var machine = _fixture.Load($$"""
            { "events": ["LESS", "EQUAL", "GREATER"], "variables": { "a": { "type": "int", "value": {{first}} } }, "states": [
                { "name": "Test", "actions": [ { "type": "IntCompare", "integer1": { "var": "a" }, "integer2": {{second}}, "equal": "EQUAL", "lessThan": "LESS", "greaterThan": "GREATER" } ],
                  "transitions": { "LESS": "LESS", "EQUAL": "EQUAL", "GREATER": "GREATER" } },
                { "name": "LESS" }, { "name": "EQUAL" }, { "name": "GREATER" } ] }
            """);
        _fixture.Runtime.Loop.Step();
        Assert.Equal(expected, machine.ActiveStateName);
    }

    /// <summary>
    /// 1.0 and 1.05 differ by 0.05, within 0.1, and count as equal; 1.0 and 1.5 differ by 0.5 and
    /// do not. With a tolerance of 0 the plain order decides.
    /// </summary>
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
        // The panel starts active. Entering Show switches it off, and resetOnExit makes leaving
        // the state undo that.
        var machine = _fixture.Load("""
            { "events": ["NEXT"], "states": [
                { "name": "Show", "actions": [ { "type": "ActivateObject", "target": "#Panel", "activate": false, "resetOnExit": true } ], "transitions": { "NEXT": "After" } },
                { "name": "After" } ] }
            """, """{ "name": "Panel" }""");
        var panel = _fixture.Object("Panel");

        _fixture.Runtime.Loop.Step();
        Assert.False(panel.ActiveSelf);
        // No step follows, so the exit of Show and its reset have to happen inside SendEvent.
        machine.SendEvent("NEXT");
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Set_label_text_and_call_method_reach_components_on_other_objects()
    {
        // The two calls mix a variable and a literal in opposite places, and both go to AddTo on
        // the object named Label, not on the machine's own object.
        var machine = _fixture.Load("""
            { "variables": { "amount": { "type": "int", "value": 4 }, "note": { "type": "string", "value": "from the graph" } }, "states": [
                { "name": "A", "actions": [
                    { "type": "SetLabelText", "target": "#Label", "text": { "var": "note" } },
                    { "type": "CallMethod", "target": "#Label", "component": "Counter", "method": "AddTo", "parameters": [ { "var": "amount" }, { "string": "hi" } ] },
                    { "type": "CallMethod", "target": "#Label", "component": "Counter", "method": "AddTo", "parameters": [ { "int": 10 }, { "var": "note" } ] } ] } ] }
            """, """{ "name": "Label", "rect": true, "components": [ { "type": "TextLabel" }, { "type": "Counter" } ] }""");

        _fixture.Runtime.Loop.Step();

        var label = _fixture.Object("Label");
        Assert.Equal("from the graph", label.GetRequiredComponent<TextLabel>().Text);
        // Total adds up over both calls, 4 + 10 = 14, while LastNote keeps the text of the later
        // call, so "hi" is gone.
        Assert.Equal((14, "from the graph"), (label.GetRequiredComponent<Counter>().Total, label.GetRequiredComponent<Counter>().LastNote));
        Assert.Empty(machine.Errors);
    }

    [Fact]
    public void A_sprite_variable_sets_an_image_and_only_binds_to_sprite_parameters()
    {
        // The image has to be on disk before Load, since the graph and the Blank object name it by
        // its path under the content root.
        Directory.CreateDirectory(Path.Combine(_fixture.ContentRoot, "sprites"));
        File.WriteAllBytes(Path.Combine(_fixture.ContentRoot, "sprites", "dot.png"), TestImages.Png(2, 2, 9, 8, 7));
        // Icon starts without a sprite and gets one. Blank starts with one and is given a variable
        // without a value, which must clear it and not leave the old sprite in place.
        _fixture.Load("""
            { "variables": { "icon": { "type": "sprite", "value": "sprites/dot.png" }, "none": { "type": "sprite" } }, "states": [
                { "name": "A", "actions": [
                    { "type": "SetImageSprite", "target": "#Icon", "sprite": { "var": "icon" } },
                    { "type": "SetImageSprite", "target": "#Blank", "sprite": { "var": "none" } } ] } ] }
            """, """{ "name": "Icon", "rect": true, "components": [ { "type": "Image" } ] }, { "name": "Blank", "rect": true, "components": [ { "type": "Image", "fields": { "Sprite": "sprites/dot.png" } } ] }""");

        _fixture.Runtime.Loop.Step();

        var icon = _fixture.Object("Icon").GetRequiredComponent<Image>().Sprite;
        // The null-conditional reads turn a missing sprite into a failed comparison and not into a
        // NullReferenceException.
        Assert.Equal(("sprites/dot.png", 2, 2), (icon?.Name, icon?.Width, icon?.Height));
        Assert.Null(_fixture.Object("Blank").GetRequiredComponent<Image>().Sprite);
        // A variable's type is checked against the parameter while loading, so this graph fails
        // without a step.
        var wrong = Assert.Throws<ContentException>(() => _fixture.Load("""
            { "variables": { "icon": { "type": "sprite" } }, "states": [ { "name": "A", "actions": [ { "type": "SetLabelText", "text": { "var": "icon" } } ] } ] }
            """));
        Assert.Contains("variable \"icon\" holds sprite, but the parameter takes string", wrong.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_label_action_on_an_object_without_a_label_reports_through_the_machine()
    {
        // No target is given, so the action works on the object that carries the machine, and the
        // message names 'Machine'. The load succeeds because the missing label is noticed when the
        // action runs.
        var machine = _fixture.Load("""{ "states": [ { "name": "A", "actions": [ { "type": "SetLabelText", "text": "x" } ] } ] }""");
        _fixture.Runtime.Loop.Step();
        Assert.Equal(["SetLabelText: 'Machine' has no text label"], machine.Errors);
    }

    [Fact]
    public void Random_actions_stay_in_their_ranges_and_wait_sends_its_event_after_its_time()
    {
        // The first three actions finish at once, and Wait keeps the state open until AGAIN leads
        // back to Roll. Entering again rolls new numbers and raises rounds by 1.
        var machine = _fixture.Load("""
            { "events": ["AGAIN"], "variables": { "i": { "type": "int" }, "f": { "type": "float" }, "rounds": { "type": "int" } }, "states": [
                { "name": "Roll", "actions": [
                    { "type": "RandomInt", "min": 2, "max": 4, "storeResult": { "var": "i" } },
                    { "type": "RandomFloat", "min": -1, "max": 1, "storeResult": { "var": "f" } },
                    { "type": "IntAdd", "intVariable": { "var": "rounds" }, "add": 1 },
                    { "type": "Wait", "time": 0.25, "finishEvent": "AGAIN" } ],
                  "transitions": { "AGAIN": "Roll" } } ] }
            """);
        // Collects the distinct values over 600 frames. The fixture's fixed seed makes the outcome
        // the same on each run.
        var seen = new HashSet<int>();
        for (var frame = 0; frame < 600; frame++)
        {
            _fixture.Runtime.Loop.Step();
            seen.Add(machine.Variables.Get<int>("i").Value);
            Assert.InRange(machine.Variables.Get<float>("f").Value, -1f, 1f);
        }

        // Seeing 2 and 3 but not 4 shows that min is included and max is not.
        Assert.Equal([2, 3], seen.Order());
        // The state is entered at frames 1, 16, 31, ... 586: every 0.25 s of game time.
        Assert.Equal(40, machine.Variables.Get<int>("rounds").Value);
    }

    [Fact]
    public void Move_position_arrives_in_its_time_and_a_rect_follows_through_get_position_and_set_anchored_position()
    {
        // The order carries the position along: MovePosition moves the object, GetPosition copies
        // its place into the variable, and SetAnchoredPosition hands that to the tag. The last two
        // need everyFrame to follow the movement.
        var machine = _fixture.Load("""
            { "events": ["ARRIVED"], "variables": { "at": { "type": "vector3" } }, "states": [
                { "name": "Go", "actions": [
                    { "type": "MovePosition", "target": "#Mover", "position": [3, -1, 0], "time": 0.5, "ease": "Linear", "finishEvent": "ARRIVED" },
                    { "type": "GetPosition", "target": "#Mover", "storeResult": { "var": "at" }, "everyFrame": true },
                    { "type": "SetAnchoredPosition", "target": "#Canvas/Tag", "position": { "var": "at" }, "everyFrame": true } ],
                  "transitions": { "ARRIVED": "There" } },
                { "name": "There" } ] }
            """, """{ "name": "Mover" }, { "name": "Canvas", "rect": true, "components": [ { "type": "Canvas" } ], "children": [ { "name": "Tag", "rect": true } ] }""");
        var tag = _fixture.Object("Tag").RectTransform!;

        // The state is entered in frame 1, so after 16 frames 15 have passed, half of the 0.5 s.
        // Linear movement then stands near x = 1.5, and one frame is worth 0.1.
        _fixture.Runtime.Loop.StepFrames(16);
        Assert.Equal("Go", machine.ActiveStateName);
        // About half way along the straight line from the origin to (3, -1), give or take the frame the rect lags behind.
        Assert.InRange(tag.AnchoredPosition.X, 1.3f, 1.6f);
        // The line runs to (3, -1), so y has to be minus a third of x wherever the tag is; this
        // holds whatever the lag.
        Assert.Equal(-tag.AnchoredPosition.X / 3f, tag.AnchoredPosition.Y, 4);

        // The move ends 30 frames after entry, in frame 31, so 32 frames are enough for the event
        // and the transition.
        _fixture.Runtime.Loop.StepFrames(16);
        Assert.Equal("There", machine.ActiveStateName);
        // The position is compared exactly, so the move has to end on its goal and not just close
        // to it.
        Assert.Equal(new Vector3(3, -1, 0), _fixture.Object("Mover").Transform.Position);
    }

    [Fact]
    public void A_ray_hit_record_is_read_into_variables_and_a_sprite_tint_goes_back_when_the_state_is_left()
    {
        // GetRayHitInfo comes first because SetSpriteColor takes its target from the variable hit,
        // which is empty until then.
        var machine = _fixture.Load("""
            { "events": ["NEXT"], "variables": { "hit": { "type": "object" }, "distance": { "type": "float" } }, "states": [
                { "name": "Light", "actions": [
                    { "type": "GetRayHitInfo", "objectHit": { "var": "hit" }, "distance": { "var": "distance" } },
                    { "type": "SetSpriteColor", "target": { "var": "hit" }, "color": "#FF0000", "resetOnExit": true } ],
                  "transitions": { "NEXT": "After" } },
                { "name": "After" } ] }
            """, """{ "name": "Ball", "position": [4, 0, 0], "components": [ { "type": "SpriteRenderer", "fields": { "Color": "#00FF00" } }, { "type": "SphereCollider" } ] }""");
        var hits = new List<RaycastHit>();
        _fixture.Runtime.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 10f, PhysicsWorld.ALL_LAYERS, hits);
        // Set before the first step, because the state reads the record when it is entered.
        machine.RayHit = hits[0];
        var ball = _fixture.Object("Ball").GetRequiredComponent<SpriteRenderer>();

        _fixture.Runtime.Loop.Step();
        // The ball's centre is at x = 4 and the ray starts at the origin, so a distance of 3.5 is
        // measured to the near surface of a sphere with radius 0.5.
        Assert.Equal((ball.SceneObject, 3.5f), (machine.Variables.Get<SceneObject>("hit").Value, machine.Variables.Get<float>("distance").Value));
        Assert.Equal(Color.FromHex("#FF0000"), ball.Color);

        machine.SendEvent("NEXT");
        // The colour that comes back is the green from the scene, so the action has to remember
        // what it replaced.
        Assert.Equal(Color.FromHex("#00FF00"), ball.Color);
        Assert.Empty(machine.Errors);
    }
}
