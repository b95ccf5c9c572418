using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using Marbloom.Bench.TweenPeers;
using Marbloom.Engine;
using Marbloom.Engine.Tweens;

namespace Marbloom.Bench;

/// <summary>
/// One frame of N running endless yoyo tweens, each writing its own float or vector, in the engine (a whole frame of
/// the runtime) beside its peers doing the same work with the same ease and durations: a naive list of tween objects
/// with virtual updates and closures, and the structure-of-arrays limit loop with and without a setter per tween. The
/// engine is each group's baseline, so a peer's ratio is its time over the engine's; every case should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(TweenConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class TweenBenchmarks
{
    private const Ease EASE = Ease.OutQuad;
    private const float STEP = 1f / 60f;

    private float[] _floats = null!;
    private Vector3[] _vectors = null!;
    private Runtime _floatRuntime = null!;
    private Runtime _vectorRuntime = null!;
    private NaiveTweenList _naiveFloats = null!;
    private NaiveTweenList _naiveVectors = null!;
    private SoaTweens<float> _soaFloats = null!;
    private SoaTweens<float> _soaFloatSetters = null!;
    private SoaTweens<Vector3> _soaVectors = null!;
    private SoaTweens<Vector3> _soaVectorSetters = null!;

    [Params(10_000, 64_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _floats = new float[Tweens];
        _vectors = new Vector3[Tweens];
        _floatRuntime = new Runtime(new RuntimeOptions { RandomSeed = 7 });
        _vectorRuntime = new Runtime(new RuntimeOptions { RandomSeed = 7 });
        _naiveFloats = new NaiveTweenList();
        _naiveVectors = new NaiveTweenList();
        _soaFloats = new SoaTweens<float>(Tweens, EASE, withSetters: false);
        _soaFloatSetters = new SoaTweens<float>(Tweens, EASE, withSetters: true);
        _soaVectors = new SoaTweens<Vector3>(Tweens, EASE, withSetters: false);
        _soaVectorSetters = new SoaTweens<Vector3>(Tweens, EASE, withSetters: true);

        var endVector = new Vector3(1f, 2f, 3f);
        for (var i = 0; i < Tweens; i++)
        {
            var index = i;
            var duration = 0.5f + (i % 7 * 0.1f);
            Action<float> setFloat = v => _floats[index] = v;
            Action<Vector3> setVector = v => _vectors[index] = v;

            _floatRuntime.Tweens.To(() => _floats[index], setFloat, 1f, duration).SetEase(EASE).SetLoops(-1, LoopType.Yoyo);
            _vectorRuntime.Tweens.To(() => _vectors[index], setVector, endVector, duration).SetEase(EASE).SetLoops(-1, LoopType.Yoyo);
            _naiveFloats.Add(new NaiveFloatTween(setFloat, 0f, 1f, duration, EASE));
            _naiveVectors.Add(new NaiveVectorTween(setVector, Vector3.Zero, endVector, duration, EASE));
            _soaFloats.Set(i, 0f, 1f, duration);
            _soaFloatSetters.Set(i, 0f, 1f, duration, setFloat);
            _soaVectors.Set(i, Vector3.Zero, endVector, duration);
            _soaVectorSetters.Set(i, Vector3.Zero, endVector, duration, setVector);
        }

        // The first frame only passes over the tweens created before it; measure steady frames.
        _floatRuntime.Loop.StepFrames(2);
        _vectorRuntime.Loop.StepFrames(2);
        if (_floatRuntime.Tweens.ActiveCount != Tweens || _vectorRuntime.Tweens.ActiveCount != Tweens)
            throw new InvalidOperationException("The tweens did not all start.");
    }

    [Benchmark(Baseline = true, Description = "Engine")]
    [BenchmarkCategory("float")]
    public void EngineFloats() => _floatRuntime.Loop.Step();

    [Benchmark(Description = "Naive list")]
    [BenchmarkCategory("float")]
    public void NaiveFloats() => _naiveFloats.Update(STEP);

    [Benchmark(Description = "Arrays")]
    [BenchmarkCategory("float")]
    public void SoaFloats() => _soaFloats.UpdateInto(STEP, _floats);

    [Benchmark(Description = "Arrays + setter")]
    [BenchmarkCategory("float")]
    public void SoaFloatSetters() => _soaFloatSetters.UpdateThroughSetters(STEP);

    [Benchmark(Baseline = true, Description = "Engine")]
    [BenchmarkCategory("Vector3")]
    public void EngineVectors() => _vectorRuntime.Loop.Step();

    [Benchmark(Description = "Naive list")]
    [BenchmarkCategory("Vector3")]
    public void NaiveVectors() => _naiveVectors.Update(STEP);

    [Benchmark(Description = "Arrays")]
    [BenchmarkCategory("Vector3")]
    public void SoaVectors() => _soaVectors.UpdateInto(STEP, _vectors);

    [Benchmark(Description = "Arrays + setter")]
    [BenchmarkCategory("Vector3")]
    public void SoaVectorSetters() => _soaVectorSetters.UpdateThroughSetters(STEP);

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
