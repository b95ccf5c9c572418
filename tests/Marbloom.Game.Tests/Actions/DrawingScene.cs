using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Tests.Actions;

/// <summary>
/// A scene for the drawing actions, loaded from content: objects "A" to "D", a material file "Plain", and a machine whose
/// state "Draw" runs the action under test; "LEAVE" goes to "Idle" and "ENTER" comes back.
/// </summary>
internal sealed class DrawingScene : IDisposable
{
    public static readonly Vector3 A = new(0, 0, 0);
    public static readonly Vector3 B = new(2, 4, 0);
    public static readonly Vector3 C = new(4, 0, 0);
    public static readonly Vector3 D = new(8, 2, 0);

    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-drawing-").FullName;

    public DrawingScene(string action, string variables = "")
    {
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = _content, RandomSeed = 4 });
        Runtime.Log.MessageLogged += (text, _, kind) => Log.Add((text, kind));
        Directory.CreateDirectory(Path.Combine(_content, "materials"));
        File.WriteAllText(Path.Combine(_content, "materials", "Plain.json"), """{ "shader": "Sprites/Default" }""");
        var scene = new SceneLoader(Runtime).LoadFromText("test", "scenes/test.json", $$"""
            { "objects": [
                { "name": "A", "position": [{{A.X}}, {{A.Y}}, {{A.Z}}] },
                { "name": "B", "position": [{{B.X}}, {{B.Y}}, {{B.Z}}] },
                { "name": "C", "position": [{{C.X}}, {{C.Y}}, {{C.Z}}] },
                { "name": "D", "position": [{{D.X}}, {{D.Y}}, {{D.Z}}] },
                { "name": "Machine", "components": [ { "type": "StateMachine", "fields": { "Graph": {
                    "events": ["ENTER", "LEAVE"], "variables": { {{variables}} }, "start": "Draw",
                    "states": [
                        { "name": "Draw", "actions": [ {{action}} ], "transitions": { "LEAVE": "Idle" } },
                        { "name": "Idle", "transitions": { "ENTER": "Draw" } } ] } } } ] } ] }
            """);
        Machine = scene.FindObject("Machine")!.GetRequiredComponent<StateMachine>();
        Runtime.Loop.Step();
    }

    public Runtime Runtime { get; }

    public StateMachine Machine { get; }

    public List<(string Text, LogKind Kind)> Log { get; } = [];

    /// <summary>The action under test, in the state that was entered first.</summary>
    public StateAction Action => Machine.Graph.States["Draw"].Actions[0];

    public SceneObject Object(string name) => Runtime.Scenes.ActiveScene.FindObject(name)!;

    /// <summary>The line objects in the scene that are not destroyed, in creation order.</summary>
    public List<LineRenderer> Lines()
    {
        var objects = new List<SceneObject>();
        Runtime.Scenes.ActiveScene.GetAllObjects(objects);
        return [.. objects.Where(o => o.Name == "FSM draw line" && !o.IsDestroyed).Select(o => o.GetRequiredComponent<LineRenderer>())];
    }

    /// <summary>Leaves the drawing state and enters it again, a frame apart, so deferred destruction has happened.</summary>
    public void Reenter()
    {
        Machine.SendEvent("LEAVE");
        Runtime.Loop.Step();
        Machine.SendEvent("ENTER");
        Runtime.Loop.Step();
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);
}
