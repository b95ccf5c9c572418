using BenchmarkDotNet.Attributes;
using Marbloom.Game.Board;
using Marbloom.Rules;

namespace Marbloom.Bench;

/// <summary>
/// The board's per-touch work: a drag over a fixed board (start, two marbles added, a step back, the touch wandering
/// onto cells the chain refuses) and the check that some chain of three is left.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private BoardGrid _grid = null!;
    private Chain _chain = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rules = RoundRulesReader.ReadFile(Path.Combine(GameSceneBenchmarks.ContentFolder(), GameRules.FILE), GameRules.FILE);
        _grid = BoardGrid.FromRows(
            rules,
            "RRYGBPR",
            "YRGBPRY",
            "GBRPRYG",
            "BPYRYGB",
            "PRGYGBP",
            "RYBGBPR",
            "YGPBPRY",
            "GBRPRYG",
            "BPYRYGB");
        _chain = new Chain(_grid);
    }

    [Benchmark(Description = "Drag of one chain, 8 touch moves")]
    public int Drag()
    {
        _chain.Start(new Cell(0, 0));
        var steps = 0;
        steps += (int)_chain.TryExtend(new Cell(1, 0));
        steps += (int)_chain.TryExtend(new Cell(1, 1));
        steps += (int)_chain.TryExtend(new Cell(2, 2));
        steps += (int)_chain.TryExtend(new Cell(1, 1));
        steps += (int)_chain.TryExtend(new Cell(1, 0));
        steps += (int)_chain.TryExtend(new Cell(3, 3));
        steps += (int)_chain.TryExtend(new Cell(6, 8));
        steps += (int)_chain.TryExtend(new Cell(2, 0));
        _chain.Clear();
        return steps;
    }

    [Benchmark(Description = "Is a chain of three left? (7 x 9 board)")]
    public bool HasChain() => Reshuffle.HasChain(_grid);
}
