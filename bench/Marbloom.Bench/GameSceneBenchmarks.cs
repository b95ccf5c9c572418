using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Particles;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.Storage;
using Marbloom.Game.Board;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Bench;

/// <summary>
/// Frames of the game scene: one with the board at rest, one with the touch held on a marble mid-drag, and a busy one with
/// all 63 marbles, sparkles from a pop still flying, the chain lines drawn along the hinted chain and the hint glowing.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-bench-game-").FullName;
    private Runtime _runtime = null!;
    private BoardView _view = null!;
    private Vector2 _touch;

    [GlobalSetup(Targets = [nameof(RestingFrame), nameof(DraggingFrame)])]
    public void Setup()
    {
        ContentTypes.Register(typeof(BoardView).Assembly);
        _runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(_data),
            ContentRoot = ContentFolder(),
            Offline = true,
            Language = "en",
            RandomSeed = 5,
        });
        var scene = new SceneLoader(_runtime).Load("game");
        _runtime.Loop.StepFrames(2);
        _view = scene.FindObject("Board")!.GetRequiredComponent<BoardView>();
        // The scene opens on its title; the round takes touches once play has begun.
        scene.FindObject("Screen Flow")!.GetRequiredComponent<StateMachine>().SendEvent("PLAY");
        _runtime.Loop.Step();
        var screen = Camera.Main(_runtime)!.WorldToScreenPoint(_view.CellPosition(new Cell(3, 4)));
        _touch = new Vector2(screen.X, _runtime.Screen.Height - screen.Y);
    }

    [GlobalSetup(Target = nameof(BusyFrame))]
    public void SetupBusy()
    {
        Setup();
        // More than the hint's wait at rest, so the longest chain glows.
        _runtime.Loop.StepFrames(330);
        var scene = _runtime.Scenes.ActiveScene;
        var hint = _view.SceneObject.GetRequiredComponent<BoardHint>();
        if (!hint.IsShowing)
            throw new InvalidOperationException("The hint did not come up.");

        // A pop's sparkles, kept emitting so that particles are always alive.
        var sparkle = Globals.PoolManager.Spawn(ReleaseAnimation.SPARKLE_POOL, null);
        sparkle.Transform.Position = _view.CellPosition(hint.Cells[^1]);
        var particles = sparkle.GetRequiredComponent<ParticleSystem>();
        particles.Looping = true;
        particles.EmissionRate = 60f;
        particles.Play();

        // The chain drawer fed as the board feeds it, along the hinted chain, without a touch that would put the hint out.
        var drawer = scene.FindObject("Chain Drawer")!.GetRequiredComponent<StateMachine>();
        var chain = drawer.Variables.Get<List<SceneObject>>("chain").Value;
        chain.Add(_view.ViewAt(hint.Cells[0]).SceneObject);
        for (var i = 0; i < hint.Cells.Count; i++)
            chain.Add(_view.ViewAt(hint.Cells[i]).SceneObject);
        chain.Add(_view.ViewAt(hint.Cells[^1]).SceneObject);
        drawer.Variables.Get<SceneObject>("last").Value = chain[^1];
        var last = chain[^1].Transform.Position;
        scene.FindObject("Chain Touch")!.Transform.Position = last + new Vector3(0.6f, 0.4f, 0f);
        scene.FindObject("Chain Bend")!.Transform.Position = last + new Vector3(0.3f, 0.2f, 0f);
        drawer.SendEvent(ChainLines.DRAW_EVENT);
        _runtime.Loop.StepFrames(120);
        var lines = new List<SceneObject>();
        scene.GetAllObjects(lines);
        if (particles.ParticleCount == 0 || !hint.IsShowing || drawer.ActiveStateName != "Draw" || lines.Count(o => o.Name == "FSM draw line") != 2)
            throw new InvalidOperationException("The busy frame lost its particles, its hint or its chain lines.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Web.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Description = "Game frame, board at rest")]
    public void RestingFrame()
    {
        _runtime.Pointer.Feed(_touch, isDown: false);
        _runtime.Loop.Step();
    }

    [Benchmark(Description = "Game frame, touch held mid-drag (ray + chain line)")]
    public void DraggingFrame()
    {
        _runtime.Pointer.Feed(_touch, isDown: true);
        _runtime.Loop.Step();
    }

    [Benchmark(Description = "Game frame, 63 marbles, live sparkles, chain lines and the hint glowing")]
    public void BusyFrame()
    {
        _runtime.Pointer.Feed(_touch, isDown: false);
        _runtime.Loop.Step();
    }

    /// <summary>The repository's content folder, found upwards from the benchmark's own folder.</summary>
    internal static string ContentFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "scenes")))
                return content;
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }
}
