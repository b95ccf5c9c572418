using System.Collections.Concurrent;

namespace Marbloom.Bench;

/// <summary>
/// Every request's latency of a load benchmark, kept across its bursts so the summary can show throughput and
/// percentiles of single requests rather than of whole bursts. Shared through a static because the benchmarks run in
/// the process that prints the summary.
/// </summary>
internal sealed class ScoreServerLoadLatencies
{
    private static readonly ConcurrentDictionary<(string Benchmark, int Players), ScoreServerLoadLatencies> BY_BENCHMARK = new();

    private readonly List<double> _milliseconds = [];
    private readonly Lock _lock = new();
    private double _busySeconds;

    public static ScoreServerLoadLatencies For(string benchmark, int players) =>
        BY_BENCHMARK.GetOrAdd((benchmark, players), _ => new ScoreServerLoadLatencies());

    public static ScoreServerLoadLatencies? Find(string benchmark, int players) => BY_BENCHMARK.GetValueOrDefault((benchmark, players));

    public void AddBurst(double[] milliseconds, double seconds)
    {
        lock (_lock)
        {
            _milliseconds.AddRange(milliseconds);
            _busySeconds += seconds;
        }
    }

    public double RequestsPerSecond
    {
        get
        {
            lock (_lock)
                return _milliseconds.Count / _busySeconds;
        }
    }

    public double Percentile(double fraction)
    {
        lock (_lock)
        {
            var sorted = _milliseconds.Order().ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];
        }
    }
}
