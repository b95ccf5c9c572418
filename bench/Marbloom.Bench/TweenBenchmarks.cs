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
    private static readonly Vector3 END_VECTOR = new(1f, 2f, 3f);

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

    // One setup per group: a runtime makes itself current when made, and stepping one that is not current would cost
    // each frame a change of the flow's context. Each contender makes its own setters in a pass of its own, so that
    // its objects lie together in memory as they would in a game that had only it.
    [GlobalSetup(Targets = [nameof(EngineFloats), nameof(NaiveFloats), nameof(SoaFloats), nameof(SoaFloatSetters)])]
    public void SetupFloats()
    {
        _floats = new float[Tweens];
        _floatRuntime = new Runtime(new RuntimeOptions { RandomSeed = 7 });
        for (var i = 0; i < Tweens; i++)
        {
            var index = i;
            _floatRuntime.Tweens.To(() => _floats[index], v => _floats[index] = v, 1f, DurationOf(i)).SetEase(EASE).SetLoops(-1, LoopType.Yoyo);
        }

        _naiveFloats = new NaiveTweenList();
        for (var i = 0; i < Tweens; i++)
        {
            var index = i;
            _naiveFloats.Add(new NaiveFloatTween(v => _floats[index] = v, 0f, 1f, DurationOf(i), EASE) { Loops = -1, Yoyo = true });
        }

        _soaFloats = new SoaTweens<float>(Tweens, EASE, withSetters: false);
        for (var i = 0; i < Tweens; i++)
            _soaFloats.Set(i, 0f, 1f, DurationOf(i));

        _soaFloatSetters = new SoaTweens<float>(Tweens, EASE, withSetters: true);
        for (var i = 0; i < Tweens; i++)
        {
            var index = i;
            _soaFloatSetters.Set(i, 0f, 1f, DurationOf(i), v => _floats[index] = v);
        }

        StartSteadyFrames(_floatRuntime);
    }

    [GlobalSetup(Targets = [nameof(EngineVectors), nameof(NaiveVectors), nameof(SoaVectors), nameof(SoaVectorSetters)])]
    public void SetupVectors()
    {
        _vectors = new Vector3[Tweens];
        _vectorRuntime = new Runtime(new RuntimeOptions { RandomSeed = 7 });
        for (var i = 0; i < Tweens; i++)
        {
            var index = i;
            _vectorRuntime.Tweens.To(() => _vectors[index], v => _vectors[index] = v, END_VECTOR, DurationOf(i)).SetEase(EASE).SetLoops(-1, LoopType.Yoyo);
        }

        _naiveVectors = new NaiveTweenList();
        for (var i = 0; i < Tweens; i++)
        {
            var index = i;
            _naiveVectors.Add(new NaiveVectorTween(v => _vectors[index] = v, Vector3.Zero, END_VECTOR, DurationOf(i), EASE) { Loops = -1, Yoyo = true });
        }

        _soaVectors = new SoaTweens<Vector3>(Tweens, EASE, withSetters: false);
        for (var i = 0; i < Tweens; i++)
            _soaVectors.Set(i, Vector3.Zero, END_VECTOR, DurationOf(i));

        _soaVectorSetters = new SoaTweens<Vector3>(Tweens, EASE, withSetters: true);
        for (var i = 0; i < Tweens; i++)
        {
            var index = i;
            _soaVectorSetters.Set(i, Vector3.Zero, END_VECTOR, DurationOf(i), v => _vectors[index] = v);
        }

        StartSteadyFrames(_vectorRuntime);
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

    private static float DurationOf(int i) => 0.5f + (i % 7 * 0.1f);

    private void StartSteadyFrames(Runtime runtime)
    {
        // The first frame only passes over the tweens created before it; measure steady frames.
        runtime.Loop.StepFrames(2);
        if (runtime.Tweens.ActiveCount != Tweens)
            throw new InvalidOperationException("The tweens did not all start.");
    }

    private sealed class TweenConfig : ManualConfig
    {
        public TweenConfig()
        {
            // Sixteen cases: a fixed count of iterations keeps the run to minutes, and a frame is long enough to time well.
            AddJob(Job.Default.WithWarmupCount(6).WithIterationCount(20).WithId("Tweens"));
            AddDiagnoser(MemoryDiagnoser.Default);
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }
}
