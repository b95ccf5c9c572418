using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using Marbloom.Engine;
using Marbloom.Engine.Core;

namespace Marbloom.Bench;

/// <summary>One frame of the loop over a scene of active objects that each carry a component with a per-frame step.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameConfig))]
public class FrameLoopBenchmarks
{
    private Runtime _runtime = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { RandomSeed = 7 });
        var scene = _runtime.Scenes.ActiveScene;
        for (var i = 0; i < Objects; i++)
            scene.CreateObject("spinner " + i).AddComponent<Spinner>();

        // Let every start step run so the measured frames are steady ones.
        _runtime.Loop.StepFrames(2);
    }

    [Benchmark(Description = "Frame of 1,000 per-frame components")]
    public void Frame() => _runtime.Loop.Step();

    private sealed class FrameConfig : ManualConfig
    {
        public FrameConfig()
        {
            AddJob(Job.Default.WithId("Frame"));
            AddDiagnoser(MemoryDiagnoser.Default);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }
}

/// <summary>A typical small per-frame step: reads game time and turns its object.</summary>
public sealed class Spinner : Component
{
    private float _angle;

    protected override void OnStart() => _angle = 0f;

    protected override void OnUpdate()
    {
        _angle += 90f * Runtime.Time.DeltaTime;
        Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, _angle * (MathF.PI / 180f));
    }
}
