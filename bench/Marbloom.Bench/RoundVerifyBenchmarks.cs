using BenchmarkDotNet.Attributes;
using Marbloom.Game.Board;
using Marbloom.Rules;

namespace Marbloom.Bench;

/// <summary>
/// What the score server spends knowing a submitted score: one whole 25-move round of the shipped rules replayed from
/// its seed and checked complete, the round played by the longest chain each move.
/// </summary>
[MemoryDiagnoser]
public class RoundVerifyBenchmarks
{
    private const int SEED = 20_260_101;

    private RoundRules _rules = null!;
    private string _moves = "";

    [GlobalSetup]
    public void Setup()
    {
        _rules = RoundRulesReader.ReadFile(Path.Combine(GameSceneBenchmarks.ContentFolder(), GameRules.FILE), GameRules.FILE);
        _moves = RoundBots.PlayLongest(_rules, SEED);
        var verdict = Verify();
        if (!verdict.IsVerified || verdict.Moves != 25)
            throw new InvalidOperationException($"The benchmark's round is not a verified 25-move round: {verdict}.");
    }

    [Benchmark(Description = "Verify a 25-move round")]
    public RoundVerdict Verify() => RoundVerifier.Verify(_rules, SEED, _moves);
}
