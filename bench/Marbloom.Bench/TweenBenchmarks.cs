using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using Marbloom.Engine;
using Marbloom.Engine.Tweens;

namespace Marbloom.Bench;

/// <summary>
/// One frame of the tween engine over 10,000 running endless yoyo float tweens, each writing its own value. The frame
/// is measured once whole and once per tween (the same work divided by the tween count); both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(TweenConfig))]
public class TweenBenchmarks
{
    private const int TWEENS = 10_000;

    private readonly float[] _values = new float[TWEENS];
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { RandomSeed = 7 });
        for (var i = 0; i < TWEENS; i++)
        {
            var index = i;
            _runtime.Tweens.To(() => _values[index], v => _values[index] = v, 1f, 0.5f + (i % 7 * 0.1f))
                .SetLoops(-1, LoopType.Yoyo);
        }

        // The first frame only passes over the tweens created before it; measure steady frames.
        _runtime.Loop.StepFrames(2);
        if (_runtime.Tweens.ActiveCount != TWEENS)
            throw new InvalidOperationException("The tweens did not all start.");
    }

    [Benchmark(Description = "Frame of 10,000 yoyo float tweens")]
    public void Frame() => _runtime.Loop.Step();

    [Benchmark(Description = "Per tween in a frame of 10,000", OperationsPerInvoke = TWEENS)]
    public void PerTween() => _runtime.Loop.Step();

    private sealed class TweenConfig : ManualConfig
    {
        public TweenConfig()
        {
            AddJob(Job.Default.WithId("Tweens"));
            AddDiagnoser(MemoryDiagnoser.Default);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }
}
