using BenchmarkDotNet.Attributes;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Engine.Timing;
using Marbloom.Game.Frame;

namespace Marbloom.Bench;

/// <summary>
/// A steady frame of each showcase scene, offline, stepped as the host steps it with the device clock following game
/// time, after enough frames that its first layouts, pool growth and one-off transitions are behind it.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private const int SETTLING_FRAMES = 400;

    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-bench-scene-").FullName;
    private readonly GameTimeClock _clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
    private Runtime _runtime = null!;

    [Params("main", "threads", "drawing", "ui-test", "render-test", "tournament")]
    public string Scene { get; set; } = "main";

    [GlobalSetup]
    public void Setup()
    {
        ContentTypes.Register(typeof(Settings).Assembly);
        _runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(_data),
            ContentRoot = GameSceneBenchmarks.ContentFolder(),
            Offline = true,
            Language = "en",
            RandomSeed = 7,
            DeviceClock = _clock,
        });
        var chain = new FontLocator().BuildFallbackChain(null, "en");
        _runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
        new SceneLoader(_runtime).Load(Scene);
        for (var i = 0; i < SETTLING_FRAMES; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Web.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Description = "Scene frame, steady")]
    public void Frame()
    {
        _clock.CatchUp(_runtime.Time);
        _runtime.Loop.Step();
    }
}
