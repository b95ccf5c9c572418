using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Physics2D;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Pooling;

namespace Marbloom.Bench;

/// <summary>
/// Showing and removing one decoration: a spawn and park through a pool against a fresh copy destroyed at once, both
/// of the same template (a poolable root with a collider and two sprite children), so the ratio is measured in one run.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PoolConfig))]
public class PoolBenchmarks
{
    private const string POOL_NAME = "petals";

    private Runtime _runtime = null!;
    private SceneObject _template = null!;
    private PoolManager _manager = null!;
    private Transform _stage = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { RandomSeed = 11 });
        var scene = _runtime.Scenes.ActiveScene;
        _template = scene.CreateObject("petal");
        var poolable = _template.AddComponent<PoolableObject>();
        (poolable.ParticlePoolName, poolable.ParticleStartupPoolCount, poolable.ParticleMinPoolCount, poolable.ParticlePoolStep) = (POOL_NAME, 4, 1, 4);
        _template.AddComponent<BoxCollider2D>();
        scene.CreateObject("face", _template.Transform).AddComponent<SpriteRenderer>();
        scene.CreateObject("shadow", _template.Transform).AddComponent<SpriteRenderer>();

        var managerObject = scene.CreateObject("pools");
        managerObject.SetActive(false);
        _manager = managerObject.AddComponent<PoolManager>();
        _manager.Templates.Add(_template);
        managerObject.SetActive(true);
        _stage = scene.CreateObject("stage").Transform;
    }

    [Benchmark(Baseline = true, Description = "Copy and destroy")]
    public void CopyAndDestroy() => _runtime.Instantiate(_template, _stage).DestroyImmediate();

    [Benchmark(Description = "Spawn and park")]
    public void SpawnAndPark() => _manager.Unspawn(_manager.Spawn(POOL_NAME, _stage));

    private sealed class PoolConfig : ManualConfig
    {
        public PoolConfig()
        {
            AddJob(Job.Default.WithId("Pool"));
            AddDiagnoser(MemoryDiagnoser.Default);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }
}
