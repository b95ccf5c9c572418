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
        _runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(_directory),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Frame", "Fixtures"),
        });
        _runtime.Log.MessageLogged += (text, _, _) => _messages.Add(text);
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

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
        machine.Variables.Get<int>("score").Value = score;

        _runtime.Loop.Step();

        Assert.Equal(expected, Settings.BestScore());
        Assert.Equal(expected, machine.Variables.Get<int>("best").Value);
        Assert.Empty(machine.Errors);
        Assert.Contains($"round over: {score} best {expected} ", _messages);
    }
}
