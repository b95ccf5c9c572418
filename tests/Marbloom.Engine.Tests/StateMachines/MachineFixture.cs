using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Engine.Tests.StateMachines;

/// <summary>Builds machines the way the game does: from scene JSON with the graph written in place.</summary>
public sealed class MachineFixture : IDisposable
{
    public MachineFixture()
    {
        ContentRoot = Directory.CreateTempSubdirectory("marbloom-graphs-").FullName;
        Runtime = new Runtime(new RuntimeOptions { RandomSeed = 5, ContentRoot = ContentRoot });
    }

    public string ContentRoot { get; }

    public Runtime Runtime { get; }

    public void Dispose() => Directory.Delete(ContentRoot, recursive: true);

    /// <summary>A scene with one object "Machine" running <paramref name="graph"/>, plus any other objects given.</summary>
    public StateMachine Load(string graph, string otherObjects = "")
    {
        var extra = otherObjects.Length > 0 ? "," + otherObjects : string.Empty;
        var scene = new SceneLoader(Runtime).LoadFromText("test", "scenes/test.json",
            $$"""{ "objects": [ { "name": "Machine", "components": [ { "type": "StateMachine", "fields": { "Graph": {{graph}} } } ] }{{extra}} ] }""");
        return scene.RootTransforms[0].SceneObject.GetRequiredComponent<StateMachine>();
    }

    public SceneObject Object(string name) => Runtime.Scenes.ActiveScene.FindObject(name) ?? throw new KeyNotFoundException(name);
}

/// <summary>A test action that writes its entry points to a journal and sends events when told to.</summary>
public sealed class Probe : StateAction
{
    public static readonly List<string> Journal = [];

    public string label = "probe";
    public List<string> sendOnEnter = [];
    public bool finishOnEnter = true;
    public int finishAfterFrames;

    private int _frames;

    public override void OnEnter()
    {
        Journal.Add(label + ":enter");
        _frames = 0;
        foreach (var name in sendOnEnter)
            SendEvent(name);
        if (finishOnEnter && finishAfterFrames == 0)
            Finish();
    }

    public override void OnUpdate()
    {
        Journal.Add(label + ":update");
        if (finishAfterFrames > 0 && ++_frames >= finishAfterFrames)
            Finish();
    }

    public override void OnExit() => Journal.Add(label + ":exit");
}

/// <summary>A component whose operations a graph calls.</summary>
public sealed class Counter : Component
{
    public int Total { get; private set; }

    public string LastNote { get; private set; } = string.Empty;

    public void AddTo(int amount, string note)
    {
        Total += amount;
        LastNote = note;
    }

    public int Add(int amount) => Total += amount;

    public float Half(float value) => value / 2f;

    public string Join(string separator, params object?[] parts) => LastNote = string.Join(separator, parts);

    public Vector3 LastPlace { get; private set; }

    /// <summary>The objects <see cref="Meet"/> was called with, in order.</summary>
    public List<SceneObject?> Met { get; } = new(256);

    public void Place(int amount, Vector3 at)
    {
        Total = amount;
        LastPlace = at;
    }

    public void Meet(SceneObject? who) => Met.Add(who);
}
