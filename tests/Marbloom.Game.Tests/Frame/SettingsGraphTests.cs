/*
 * Checks that state machine graphs can call the static Settings and HardwareUtils methods by class
 * and method name. Each test stores settings first, loads a scene from JSON text whose object
 * carries a StateMachine, and steps the loop once to run the graph. Results are then read from the
 * machine's variables, from Settings and from the collected log messages.
 */
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

/// <summary>A graph that ends a round the way the demo does: it reads the best score, keeps the greater and writes it back.</summary>
public sealed class SettingsGraphTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("marbloom-settings-graph-").FullName;
    private readonly Runtime _runtime;
    private readonly List<string> _messages = [];

    public SettingsGraphTests()
    {
        // Storage goes to a temporary folder of this test, while the content root points at the
        // fixtures copied beside the test binaries, where the graph named demo-round is looked up.
        _runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(_directory),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Frame", "Fixtures"),
        });
        _runtime.Log.MessageLogged += (text, _, _) => _messages.Add(text);
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// The cases cover a new score that beats the stored best, one that falls short, and a tie at
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(80, 120, 120)]
    [InlineData(200, 120, 200)]
    [InlineData(0, 0, 0)]
    public void The_round_graph_keeps_the_greater_of_the_stored_best_and_the_new_score(int storedBest, int score, int expected)
    {
        Settings.SetBestScore(storedBest);
        var machine = new SceneLoader(_runtime).LoadFromText("round", "scenes/round.json",
            """{ "objects": [ { "name": "Round", "components": [ { "type": "StateMachine", "fields": { "Graph": "demo-round" } } ] } ] }""")
            .RootTransforms[0].SceneObject.GetRequiredComponent<StateMachine>();
        // Set after loading but before the step: loading creates the variables, and the step is
        // what makes the graph read them.
        machine.Variables.Get<int>("score").Value = score;

        _runtime.Loop.Step();

        Assert.Equal(expected, Settings.BestScore());
        Assert.Equal(expected, machine.Variables.Get<int>("best").Value);
        Assert.Empty(machine.Errors);
        // Looks for one whole message, not a fragment, so the blank at its end counts. For the
        // first case it is "round over: 120 best 120 ".
        Assert.Contains($"round over: {score} best {expected} ", _messages);
    }

    [Fact]
    public void A_graph_reads_settings_and_hardware_queries_of_every_kind()
    {
        Settings.SetSessions(7);
        // The graph's sound variable starts as true, so finding false afterwards proves that the
        // call stored its result.
        Settings.SetSound(false);
        Settings.SetBoard("3,1,4");
        var machine = new SceneLoader(_runtime).LoadFromText("queries", "scenes/queries.json", """
            { "objects": [ { "name": "Queries", "components": [ { "type": "StateMachine", "fields": { "Graph": {
                "variables": { "sessions": { "type": "int" }, "sound": { "type": "bool", "value": true }, "board": { "type": "string" },
                               "aspect": { "type": "float" }, "mobile": { "type": "bool" } },
                "states": [ { "name": "Read", "actions": [
                    { "type": "CallStaticMethod", "className": "Settings", "method": "Sessions", "storeResult": { "var": "sessions" } },
                    { "type": "CallStaticMethod", "className": "Settings", "method": "Sound", "storeResult": { "var": "sound" } },
                    { "type": "CallStaticMethod", "className": "Settings", "method": "Board", "storeResult": { "var": "board" } },
                    { "type": "CallStaticMethod", "className": "HardwareUtils", "method": "AspectRatio", "storeResult": { "var": "aspect" } },
                    { "type": "CallStaticMethod", "className": "HardwareUtils", "method": "IsMobile", "storeResult": { "var": "mobile" } } ] } ] } } } ] } ] }
            """).RootTransforms[0].SceneObject.GetRequiredComponent<StateMachine>();

        // One step is enough for all five actions, as they sit in the same state.
        _runtime.Loop.Step();

        var values = machine.Variables;
        Assert.Equal((7, false, "3,1,4"), (values.Get<int>("sessions").Value, values.Get<bool>("sound").Value, values.Get<string>("board").Value));
        // The expected ratio comes from a direct call, so the test holds for whatever default
        // screen size the runtime has.
        Assert.Equal(HardwareUtils.AspectRatio(), values.Get<float>("aspect").Value);
        Assert.True(values.Get<bool>("mobile").Value);
        Assert.Empty(machine.Errors);
    }
}
