using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.Storage;
using Marbloom.Game.Board;

namespace Marbloom.Bench;

/// <summary>Frames of the game scene: one with the board at rest, and one with the touch held on a marble mid-drag.</summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-bench-game-").FullName;
    private Runtime _runtime = null!;
    private BoardView _view = null!;
    private Vector2 _touch;

    [GlobalSetup]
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

    /// <summary>The repository's content folder, found upwards from the benchmark's own folder.</summary>
    private static string ContentFolder()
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
