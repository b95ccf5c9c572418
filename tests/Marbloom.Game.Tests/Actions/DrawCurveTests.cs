/*
 * Checks the curve action through the line it leaves in a small scene: where the points fall, how
 * the line is styled, and when it is replaced, updated or destroyed. Curve builds the action's
 * JSON, and DrawingScene wraps it in a machine that has entered the drawing state and run one
 * frame by the time its constructor returns. A test can therefore read the first drawing straight
 * away, then step the loop or leave and re-enter the state. The Reset test works on the action
 * object alone, without a scene.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Actions;

namespace Marbloom.Game.Tests.Actions;

public sealed class DrawCurveTests
{
    /// <summary>
    /// The comma is added only when there are extra fields, so an empty extra still yields valid
    /// JSON.
    /// </summary>
    private static string Curve(string extra = "") =>
        $$"""{ "type": "DrawCurve", "start": "#A", "middle": "#B", "end": "#C"{{(extra.Length > 0 ? ", " + extra : string.Empty)}} }""";

    /// <summary>
    /// Point i of n has t = i / (n - 1) and lies at (1-t)²A + 2t(1-t)B + t²C, with A (0, 0), B (2,
    /// 4) and C (4, 0). For n = 5 and i = 1, t is 0.25, so x = 0.375 * 2 + 0.0625 * 4 = 1 and y =
    /// 0.375 * 4 = 1.5.
    /// </summary>
    public static TheoryData<int, Vector3[]> Samples => new()
    {
        // Two points are the straight segment; the middle object has no effect.
        { 2, [DrawingScene.A, DrawingScene.C] },
        { 3, [DrawingScene.A, (DrawingScene.A + (2 * DrawingScene.B) + DrawingScene.C) / 4, DrawingScene.C] },
        { 5, [DrawingScene.A, new(1, 1.5f, 0), new(2, 2, 0), new(3, 1.5f, 0), DrawingScene.C] },

        // One point would be at t = 0 / 0; it shows the start.
        { 1, [DrawingScene.A] },
        { 0, [] },
        { -3, [] },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Points_run_from_start_to_end_evenly_in_t_and_a_count_below_one_sets_none(int numberOfPoints, Vector3[] expected)
    {
        using var scene = new DrawingScene(Curve($"\"numberOfPoints\": {numberOfPoints}"));

        // A count of zero or below still leaves one line object, only without positions.
        var line = Assert.Single(scene.Lines());
        Assert.Equal(expected, line.GetPositions().ToArray());
        Assert.True(scene.Action.Finished);
    }

    [Fact]
    public void The_line_takes_the_style_and_without_a_material_its_own_material_is_additive()
    {
        using var scene = new DrawingScene(Curve("""
            "startColour": "#FF000080", "endColour": "#00FF00", "startWidth": 0.25, "endWidth": 0.75
            """));

        var line = Assert.Single(scene.Lines());
        Assert.Equal((Color.FromHex("#FF000080"), Color.FromHex("#00FF00"), 0.25f, 0.75f), (line.StartColor, line.EndColor, line.StartWidth, line.EndWidth));
        Assert.Equal(ShaderRegistry.ADDITIVE, line.Material.Shader.Name);
    }

    [Fact]
    public void A_given_material_is_used_as_it_is_and_its_shader_is_not_replaced()
    {
        using var scene = new DrawingScene(Curve("\"material\": \"Plain\""));

        var line = Assert.Single(scene.Lines());
        Assert.Same(scene.Runtime.Assets.FindMaterial("Plain"), line.Material);
        // The material file names this shader, so an action that forced the additive one onto a
        // given material would fail here.
        Assert.Equal(ShaderRegistry.DEFAULT, line.Material.Shader.Name);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Each_entry_replaces_the_earlier_line_and_leaving_removes_it_only_with_destroy_on_exit(bool destroyOnExit, int linesAfterLeaving)
    {
        using var scene = new DrawingScene(Curve($"\"destroyOnExit\": {(destroyOnExit ? "true" : "false")}"));
        var first = Assert.Single(scene.Lines());

        scene.Reenter();

        // The earlier line goes even with destroyOnExit false, so re-entering does not pile up
        // lines.
        Assert.True(first.SceneObject.IsDestroyed);
        var second = Assert.Single(scene.Lines());
        scene.Machine.SendEvent("LEAVE");
        // Destruction is deferred, so a frame must pass before the remaining lines are counted.
        scene.Runtime.Loop.Step();
        Assert.Equal(linesAfterLeaving, scene.Lines().Count);
        Assert.Equal(destroyOnExit, second.SceneObject.IsDestroyed);
        // The default count is 10, so index 9 is the curve's end; positions must stay readable on
        // a destroyed line too.
        Assert.Equal(DrawingScene.C, second.GetPosition(9));
    }

    [Fact]
    public void Without_every_frame_the_curve_stays_where_it_was_drawn()
    {
        using var scene = new DrawingScene(Curve("\"numberOfPoints\": 2"));

        // With everyFrame off the action finished on entry, so this move must not reach the line.
        scene.Object("C").Transform.Position = new Vector3(9, 9, 0);
        scene.Runtime.Loop.Step();

        Assert.Equal(DrawingScene.C, Assert.Single(scene.Lines()).GetPosition(1));
    }

    [Fact]
    public void Every_frame_the_curve_follows_the_objects_and_takes_the_style_variables_again()
    {
        using var scene = new DrawingScene(
            Curve("""
                "numberOfPoints": { "var": "n" }, "startWidth": { "var": "w" }, "endWidth": { "var": "w" },
                "startColour": { "var": "c" }, "endColour": { "var": "c" }, "everyFrame": true
                """),
            """ "n": { "type": "int", "value": 2 }, "w": { "type": "float", "value": 0.5 }, "c": { "type": "color", "value": "#FFFFFF" } """);
        var line = Assert.Single(scene.Lines());

        scene.Object("C").Transform.Position = new Vector3(9, 9, 0);
        scene.Machine.Variables.Get<float>("w").Value = 2f;
        scene.Machine.Variables.Get<Color>("c").Value = Color.Black;
        // Raising the count from 2 to 3 adds a middle point to the same line: (A + 2B + C) / 4
        // with C at (9, 9) is (13, 17) / 4 = (3.25, 4.25).
        scene.Machine.Variables.Get<int>("n").Value = 3;
        scene.Runtime.Loop.Step();

        Assert.Same(line, Assert.Single(scene.Lines()));
        Assert.Equal([DrawingScene.A, (DrawingScene.A + (2 * DrawingScene.B) + new Vector3(9, 9, 0)) / 4, new Vector3(9, 9, 0)], line.GetPositions().ToArray());
        Assert.Equal((2f, 2f, Color.Black, Color.Black), (line.StartWidth, line.EndWidth, line.StartColor, line.EndColor));
        Assert.False(scene.Action.Finished);
    }

    [Fact]
    public void A_missing_object_is_reported_once_to_the_machine_and_leaves_the_line_as_it_was()
    {
        using var scene = new DrawingScene("""{ "type": "DrawCurve", "start": "#A", "middle": null, "end": "#C", "everyFrame": true }""");
        scene.Runtime.Loop.StepFrames(3);

        var line = Assert.Single(scene.Lines());
        Assert.Equal(0, line.PositionCount);
        // Four frames have run, one in the constructor and three here, yet the error may be listed
        // only once.
        var error = Assert.Single(scene.Machine.Errors);
        Assert.Contains("DrawCurve", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Reset_gives_the_defaults_and_keeps_destroy_on_exit()
    {
        var fresh = new DrawCurve();
        Assert.Equal((0f, 1f, 10), (fresh.startWidth.Value, fresh.endWidth.Value, fresh.numberOfPoints.Value));

        var action = new DrawCurve
        {
            start = new Param<SceneObject?>(null),
            startColour = new Param<Color>(Color.White),
            numberOfPoints = new Param<int>(3),
            everyFrame = true,
            destroyOnExit = true,
        };
        action.Reset();

        Assert.True(action.start.IsNone && action.middle.IsNone && action.end.IsNone && action.material.IsNone);
        Assert.Equal((Color.Clear, Color.White, 0f, 1f, 10), (action.startColour.Value, action.endColour.Value, action.startWidth.Value, action.endWidth.Value, action.numberOfPoints.Value));
        Assert.False(action.everyFrame);
        // Reset leaves this flag as it was set, whereas DrawSpline's Reset clears it.
        Assert.True(action.destroyOnExit);
    }
}
