using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Order;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Marbloom.Bench;

/// <summary>
/// The load benchmarks' job: a fixed number of bursts, in process so the recorded latencies are there when the summary
/// is printed, with throughput and single-request percentiles as columns and the cases in the order they are declared
/// (each beside its peer).
/// </summary>
internal sealed class ScoreServerLoadConfig : ManualConfig
{
    public ScoreServerLoadConfig()
    {
        AddJob(Job.Default.WithId("Load").WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(10).WithInvocationCount(1).WithUnrollFactor(1));
        AddColumn(
            new ScoreServerLoadColumn("Requests/s", "Requests answered per second over all bursts", latencies => latencies.RequestsPerSecond),
            new ScoreServerLoadColumn("p50 ms", "Median latency of one request", latencies => latencies.Percentile(0.50)),
            new ScoreServerLoadColumn("p99 ms", "99th percentile latency of one request", latencies => latencies.Percentile(0.99)));
        WithOrderer(new DefaultOrderer(SummaryOrderPolicy.Declared, MethodOrderPolicy.Declared));
    }
}
