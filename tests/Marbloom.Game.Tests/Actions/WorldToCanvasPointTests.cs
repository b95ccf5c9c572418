/*
 * Checks the conversion of a world point to a canvas point by running the action inside a loaded
 * graph. Load builds a scene with a camera, a tagged canvas and a machine with one state, a step
 * of the loop runs the action, and Outputs reads back the three variables it writes. Those
 * variables start at 7, so an output that was never written can be told from a computed one. The
 * log is collected from construction on, because some tests compare its messages as well.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Actions;

namespace Marbloom.Game.Tests.Actions;

/// <summary>
/// The conversion as a graph runs it on a 540 x 960 screen whose main camera sees 10 world units high (96 pixels per
/// unit), so the world origin lands on the screen pixel (270, 480).
/// </summary>
public sealed class WorldToCanvasPointTests
{
    /// <summary>
    /// OrthographicSize is half the visible height, so 5 gives the 10 units that 960 pixels are
    /// spread over.
    /// </summary>
    private const string CAMERA = """{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera", "fields": { "OrthographicSize": 5 } } ] }""";

    private readonly Runtime _runtime = new();
    private readonly List<(string Text, LogKind Kind)> _log = [];

    public WorldToCanvasPointTests() => _runtime.Log.MessageLogged += (text, _, kind) => _log.Add((text, kind));

    /// <summary>
    /// The parameters go in as the last fields of the action's JSON. An empty camera leaves the
    /// camera object out, whereas empty canvasComponents select the default Canvas and
    /// CanvasScaler, with the reference resolution filled in.
    /// </summary>
    private StateMachine Load(string parameters, string reference = "[1080, 1920]", string camera = CAMERA, string canvasComponents = "")
    {
        canvasComponents = canvasComponents.Length > 0 ? canvasComponents : $$"""{ "type": "Canvas" }, { "type": "CanvasScaler", "fields": { "ReferenceResolution": {{reference}} } }""";
        var objects = camera.Length > 0 ? camera + "," : string.Empty;
        var scene = new SceneLoader(_runtime).LoadFromText("test", "scenes/test.json", $$"""
            { "objects": [ {{objects}}
                { "name": "Canvas", "tag": "MainCanvas", "rect": true, "components": [ {{canvasComponents}} ] },
                { "name": "Machine", "components": [ { "type": "StateMachine", "fields": { "Graph": {
                    "variables": { "world": { "type": "vector3", "value": [1, -1, 3] }, "point": { "type": "vector3", "value": [7, 7, 7] },
                                   "x": { "type": "float", "value": 7 }, "y": { "type": "float", "value": 7 } },
                    "states": [ { "name": "Convert", "actions": [ { "type": "WorldToCanvasPoint",
                        "storeScreenPoint": { "var": "point" }, "storeScreenX": { "var": "x" }, "storeScreenY": { "var": "y" }, {{parameters}} } ] } ] } } } ] } ] }
            """);
        return scene.FindObject("Machine")!.GetRequiredComponent<StateMachine>();
    }

    private static (Vector3 Point, float X, float Y) Outputs(StateMachine machine) =>
        (machine.Variables.Get<Vector3>("point").Value, machine.Variables.Get<float>("x").Value, machine.Variables.Get<float>("y").Value);

    /// <summary>
    /// Each axis is the screen pixel times reference size over screen size. World (1, -1, 3) is
    /// pixel (270 + 96, 480 - 96) = (366, 384), which a 1080 x 1920 reference doubles to (732,
    /// 768), while 270 x 1920 halves x and doubles y to (183, 768). A single worldX, worldY or
    /// worldZ replaces that part of worldPosition, and depth does not affect the result. With
    /// normalize the pixel is first divided by the screen size, so the centre gives 0.5 x 2 = 1.
    /// </summary>
    [Theory]
    [InlineData("\"worldPosition\": null", "[1080, 1920]", 540f, 960f)]
    [InlineData("\"worldY\": 2", "[1080, 1920]", 540f, 1344f)]
    [InlineData("\"worldPosition\": { \"var\": \"world\" }", "[1080, 1920]", 732f, 768f)]
    [InlineData("\"worldPosition\": { \"var\": \"world\" }, \"worldX\": 2.8125, \"worldZ\": -100", "[1080, 1920]", 1080f, 768f)]
    [InlineData("\"worldPosition\": { \"var\": \"world\" }", "[540, 960]", 366f, 384f)]
    [InlineData("\"worldPosition\": { \"var\": \"world\" }", "[270, 1920]", 183f, 768f)]
    [InlineData("\"worldPosition\": null", "[700, 1920]", 349.99997f, 960f)] // 270 x (700 / 540) in single precision; (270 x 700) / 540 would be 350
    [InlineData("\"normalize\": true", "[1080, 1920]", 1f, 1f)]
    [InlineData("\"worldX\": 2.8125, \"normalize\": true", "[540, 960]", 1f, 0.5f)]
    public void A_world_point_becomes_a_canvas_point_scaled_to_the_reference_resolution(string parameters, string reference, float x, float y)
    {
        var machine = Load(parameters, reference);

        _runtime.Loop.Step();

        // The comparison has no tolerance, so changing the order of the float arithmetic in the
        // action can break a row.
        Assert.Equal((new Vector3(x, y, 0), x, y), Outputs(machine));
        Assert.True(machine.ActiveState!.Actions[0].Finished);
        Assert.Empty(machine.Errors);
    }

    [Fact]
    public void Every_frame_it_follows_the_input_and_writes_its_trace_each_time()
    {
        var machine = Load("\"worldPosition\": { \"var\": \"world\" }, \"everyFrame\": true");
        _runtime.Loop.Step();
        machine.Variables.Get<Vector3>("world").Value = new Vector3(-1, 1, 0);
        // Marks where the second frame's messages begin, so that the first frame's trace is left
        // out of the comparison.
        var before = _log.Count;

        _runtime.Loop.Step();

        // World (-1, 1) is pixel (174, 576), doubled by the reference resolution.
        Assert.Equal((new Vector3(348, 1152, 0), 348f, 1152f), Outputs(machine));
        Assert.False(machine.ActiveState!.Actions[0].Finished);
        Assert.Equal([("FOO", LogKind.Message), ("540 960 1080 1920 ", LogKind.Message)], _log.Skip(before));
    }

    [Theory]
    [InlineData("", "", "No MainCamera defined!")]
    [InlineData(CAMERA, "{ \"type\": \"Canvas\" }", "WorldToCanvasPoint: 'Canvas', tagged \"MainCanvas\", has no CanvasScaler")]
    public void A_missing_camera_or_canvas_scaler_is_reported_and_finishes_the_action_even_every_frame(string camera, string canvasComponents, string error)
    {
        var machine = Load("\"everyFrame\": true", camera: camera, canvasComponents: canvasComponents);

        // The second frame shows that the action has stopped: had it gone on, the error would be
        // listed twice.
        _runtime.Loop.StepFrames(2);

        Assert.Equal([error], machine.Errors);
        Assert.Contains(_log, l => l.Kind == LogKind.Error && l.Text.EndsWith(error, StringComparison.Ordinal));
        Assert.True(machine.ActiveState!.Actions[0].Finished);
        Assert.Equal((new Vector3(7, 7, 7), 7f, 7f), Outputs(machine));
    }

    [Fact]
    public void Without_an_object_tagged_MainCanvas_the_fault_is_reported_and_nothing_is_written()
    {
        var machine = Load("\"everyFrame\": true");
        // Only the tag changes, after loading and before the graph first runs; the canvas and its
        // scaler stay in place, so it is the lookup by tag that fails.
        _runtime.Scenes.ActiveScene.FindObject("Canvas")!.Tag = "Untagged";

        _runtime.Loop.Step();

        Assert.Equal(["WorldToCanvasPoint: no active object is tagged \"MainCanvas\""], machine.Errors);
        Assert.Equal((new Vector3(7, 7, 7), 7f, 7f), Outputs(machine));
    }

    [Fact]
    public void Reset_clears_every_binding_and_the_flag_but_leaves_normalize()
    {
        // Both flags and worldY start out set, so that clearing or keeping them shows.
        var action = new WorldToCanvasPoint { normalize = new Param<bool>(true), everyFrame = true, worldY = new Param<float>(2f) };

        action.Reset();

        Assert.All(new Param[] { action.worldPosition, action.worldX, action.worldY, action.worldZ, action.storeScreenPoint, action.storeScreenX, action.storeScreenY }, p => Assert.True(p.IsNone));
        Assert.False(action.everyFrame);
        Assert.True(action.normalize.Value);
    }
}
