/*
 * Checks the spline action, which joins quadratic curves at the midpoints between neighbouring
 * control objects, so n objects give n - 2 segments. The tests compare the positions of the line
 * in a DrawingScene with points worked out separately by Mid and At; the scene has already entered
 * the drawing state and run a frame when a test gets it. Further tests cover lists that are too
 * short or have a gap, changes on later frames, the lifetime and material of the line, and the
 * action's Reset.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Actions;

namespace Marbloom.Game.Tests.Actions;

public sealed class DrawSplineTests
{
    /// <summary>
    /// Tolerance in world units for computed curve points, whose float rounding may differ from the
    /// action's.
    /// </summary>
    private const float CLOSE = 1e-5f;

    /// <summary>
    /// The control points are spliced in as raw JSON, so a test can pass an array or a reference to
    /// a variable.
    /// </summary>
    private static string Spline(string controlPoints, string extra = "") =>
        $$"""{ "type": "DrawSpline", "controlPoints": {{controlPoints}}{{(extra.Length > 0 ? ", " + extra : string.Empty)}} }""";

    private static Vector3 Mid(Vector3 a, Vector3 b) => (a + b) / 2;

    /// <summary>The point at t of the quadratic Bézier from <paramref name="from"/> bent by <paramref name="bend"/> to <paramref name="to"/>.</summary>
    private static Vector3 At(Vector3 from, Vector3 bend, Vector3 to, float t) => ((1 - t) * (1 - t) * from) + (2 * t * (1 - t) * bend) + (t * t * to);

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < CLOSE, $"expected {expected}, got {actual}");

    [Fact]
    public void Three_objects_give_one_segment_from_midpoint_to_midpoint_with_both_ends()
    {
        using var scene = new DrawingScene(Spline("""["#A", "#B", "#C"]"""));

        var points = Assert.Single(scene.Lines()).GetPositions().ToArray();
        Assert.Equal(10, points.Length);
        // Ten points have nine gaps, so t = j / 9 runs from 0 at the midpoint (1, 2) to 1 at the
        // midpoint (3, 2).
        for (var j = 0; j < 10; j++)
            AssertClose(At(Mid(DrawingScene.A, DrawingScene.B), DrawingScene.B, Mid(DrawingScene.B, DrawingScene.C), j / 9f), points[j]);
        Assert.True(scene.Action.Finished);
    }

    [Fact]
    public void Four_objects_give_two_segments_that_meet_once_at_the_middle_midpoint()
    {
        using var scene = new DrawingScene(Spline("""["#A", "#B", "#C", "#D"]"""));

        var points = Assert.Single(scene.Lines()).GetPositions().ToArray();
        Assert.Equal(20, points.Length);
        var junction = Mid(DrawingScene.B, DrawingScene.C);
        for (var j = 0; j < 10; j++)
        {
            // A segment before the last divides by the full count, so it stops at t = 0.9 and
            // leaves the junction to the first point of the next one.
            AssertClose(At(Mid(DrawingScene.A, DrawingScene.B), DrawingScene.B, junction, j / 10f), points[j]);
            // The last segment divides by the count less one, because no later segment would
            // supply its end at t = 1.
            AssertClose(At(junction, DrawingScene.C, Mid(DrawingScene.C, DrawingScene.D), j / 9f), points[10 + j]);
        }

        // Dividing by 9 in both segments would put the junction at index 9 and again at index 10.
        Assert.Equal(1, points.Count(p => Vector3.Distance(p, junction) < CLOSE));
        Assert.Equal(Mid(DrawingScene.C, DrawingScene.D), points[^1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-4)]
    public void Fewer_than_two_points_per_segment_become_two_in_the_bound_variable(int numberOfPoints)
    {
        using var scene = new DrawingScene(
            Spline("""["#A", "#B", "#C", "#D"]""", """ "numberOfPoints": { "var": "n" } """),
            $$""" "n": { "type": "int", "value": {{numberOfPoints}} } """);

        // The action writes the raised count back into the variable, so whatever else reads the
        // variable sees 2 as well.
        Assert.Equal(2, scene.Machine.Variables.Get<int>("n").Value);
        var junction = Mid(DrawingScene.B, DrawingScene.C);
        // With two points per segment the first segment gives t = 0 and 0.5 and the last gives t =
        // 0 and 1, four points in all.
        Assert.Equal(
            [Mid(DrawingScene.A, DrawingScene.B), At(Mid(DrawingScene.A, DrawingScene.B), DrawingScene.B, junction, 0.5f), junction, Mid(DrawingScene.C, DrawingScene.D)],
            Assert.Single(scene.Lines()).GetPositions().ToArray());
    }

    [Theory]
    [InlineData("""["#A", "#B"]""")]
    [InlineData("""["#A"]""")]
    [InlineData("[]")]
    public void Two_or_fewer_objects_draw_nothing_and_finish(string controlPoints)
    {
        using var scene = new DrawingScene(Spline(controlPoints));

        // A segment needs three objects; with fewer, the line object is still created but holds no
        // points.
        Assert.Equal(0, Assert.Single(scene.Lines()).PositionCount);
        Assert.True(scene.Action.Finished);
    }

    [Fact]
    public void An_empty_entry_ends_each_pass_with_returning_keeping_the_points_before_it_and_the_action_unfinished()
    {
        // The list goes through a variable so that the test can fill the empty entry later.
        using var scene = new DrawingScene(
            Spline("""{ "var": "knots" }"""),
            """ "knots": { "type": "object[]", "value": ["#A", "#B", "#C", null] } """);
        var line = Assert.Single(scene.Lines());
        // This count is only a baseline, since entry and the first frame may each have made a
        // pass; the test relies on one more message per further frame.
        var returnings = scene.Log.Count(entry => entry == ("returning", LogKind.Message));
        Assert.True(returnings > 0);
        scene.Runtime.Loop.Step();

        // Four entries size the line for two segments of 10 points. The first segment needs only
        // A, B and C and is filled in, while index 10, where the second would start, still holds
        // zero.
        Assert.Equal(20, line.PositionCount);
        Assert.Equal(Mid(DrawingScene.A, DrawingScene.B), line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(10));
        Assert.Equal(returnings + 1, scene.Log.Count(entry => entry == ("returning", LogKind.Message)));
        // everyFrame is off here, so staying unfinished is what lets the action try again on later
        // frames.
        Assert.False(scene.Action.Finished);

        // The entry is replaced inside the variable's own list, and the next pass must pick it up
        // and reach the end at (6, 1).
        scene.Machine.Variables.Get<List<SceneObject>>("knots").Value[3] = scene.Object("D");
        scene.Runtime.Loop.Step();
        Assert.Equal(Mid(DrawingScene.C, DrawingScene.D), line.GetPosition(19));
    }

    [Fact]
    public void Every_frame_the_points_and_colours_follow_but_the_widths_stay_as_entered()
    {
        using var scene = new DrawingScene(
            Spline("""["#A", "#B", "#C"]""", """
                "startWidth": { "var": "w" }, "endWidth": { "var": "w" }, "startColour": { "var": "c" }, "endColour": { "var": "c" }, "everyFrame": true
                """),
            """ "w": { "type": "float", "value": 0.5 }, "c": { "type": "color", "value": "#FFFFFF" } """);
        var line = Assert.Single(scene.Lines());

        scene.Object("C").Transform.Position = new Vector3(6, 0, 0);
        scene.Machine.Variables.Get<float>("w").Value = 2f;
        scene.Machine.Variables.Get<Color>("c").Value = Color.Black;
        scene.Runtime.Loop.Step();

        Assert.Same(line, Assert.Single(scene.Lines()));
        // The end is now the midpoint of (2, 4) and (6, 0), which is (4, 2).
        AssertClose(Mid(DrawingScene.B, new Vector3(6, 0, 0)), line.GetPosition(9));
        // The width variable holds 2 by now, but the line keeps the 0.5 read on entry; DrawCurve
        // follows the variable instead.
        Assert.Equal((0.5f, 0.5f, Color.Black, Color.Black), (line.StartWidth, line.EndWidth, line.StartColor, line.EndColor));
        Assert.False(scene.Action.Finished);
    }

    [Fact]
    public void Each_entry_adds_a_line_and_leaving_with_destroy_on_exit_destroys_only_the_latest()
    {
        using var scene = new DrawingScene(Spline("""["#A", "#B", "#C"]"""));
        var first = Assert.Single(scene.Lines());

        scene.Reenter();
        // Unlike DrawCurve, a new entry leaves the line of the earlier one in the scene.
        Assert.Equal(2, scene.Lines().Count);
        ((DrawSpline)scene.Action).destroyOnExit = true;
        // The flag was set after entry and still counts, so the action must read it on leaving.
        scene.Machine.SendEvent("LEAVE");
        scene.Runtime.Loop.Step();

        Assert.Same(first, Assert.Single(scene.Lines()));
    }

    [Fact]
    public void A_given_material_keeps_its_shader_and_none_gives_the_line_an_additive_one()
    {
        using var withMaterial = new DrawingScene(Spline("""["#A", "#B", "#C"]""", "\"material\": \"Plain\""));
        using var without = new DrawingScene(Spline("""["#A", "#B", "#C"]"""));

        Assert.Equal(ShaderRegistry.DEFAULT, Assert.Single(withMaterial.Lines()).Material.Shader.Name);
        Assert.Same(withMaterial.Runtime.Assets.FindMaterial("Plain"), Assert.Single(withMaterial.Lines()).Material);
        Assert.Equal(ShaderRegistry.ADDITIVE, Assert.Single(without.Lines()).Material.Shader.Name);
    }

    [Fact]
    public void Reset_gives_the_defaults_and_clears_destroy_on_exit_but_keeps_the_lists()
    {
        var fresh = new DrawSpline();
        Assert.Equal((0f, 1f, 10), (fresh.startWidth.Value, fresh.endWidth.Value, fresh.numberOfPoints.Value));

        var knots = Param<List<SceneObject?>>.OfVariable("knots");
        var labels = new Param<List<string>>(["a"]);
        var action = new DrawSpline
        {
            controlPoints = knots,
            labels = labels,
            endColour = new Param<Color>(Color.Black),
            startWidth = new Param<float>(3f),
            everyFrame = true,
            destroyOnExit = true,
        };
        action.Reset();

        // The very same Param objects must survive, including the binding to the variable.
        Assert.Same(knots, action.controlPoints);
        Assert.Same(labels, action.labels);
        Assert.True(action.material.IsNone);
        Assert.Equal((Color.Clear, Color.White, 0f, 1f, 10), (action.startColour.Value, action.endColour.Value, action.startWidth.Value, action.endWidth.Value, action.numberOfPoints.Value));
        Assert.False(action.everyFrame || action.destroyOnExit);
    }
}
