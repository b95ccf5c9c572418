/*
 * Times two passes over the same level files: one reads and checks each from disk, the other
 * starts rounds on levels that setup has already parsed, so its figure holds no file work.
 */
using BenchmarkDotNet.Attributes;
using Marbloom.Game.Board;
using Marbloom.Game.Levels;
using Marbloom.Rules;

namespace Marbloom.Bench;

/// <summary>The mean cost of reading and checking one level file, over all thirty of the path, and starting its round.</summary>
[Config(typeof(LevelLoadBenchmarks.LevelConfig))]
public class LevelPathBenchmarks
{
    /// <summary>
    /// BenchmarkDotNet divides each invocation by this, so a 6 ms pass is reported as 0.2 ms; setup
    /// throws on any other file count, which would skew that mean.
    /// </summary>
    private const int LEVELS = 30;
    private const int SEED = 20_260_101;

    private RoundRules _rules = null!;
    private string[] _paths = [];
    private Level[] _levels = [];

    [GlobalSetup]
    public void Setup()
    {
        var content = GameSceneBenchmarks.ContentFolder();
        _rules = RoundRulesReader.ReadFile(Path.Combine(content, GameRules.FILE), GameRules.FILE);
        // Sorted because GetFiles promises no order.
        _paths = Directory.GetFiles(Path.Combine(content, GameLevels.FOLDER), "*.json").Order(StringComparer.Ordinal).ToArray();
        if (_paths.Length != LEVELS)
            throw new InvalidOperationException($"The path has {_paths.Length} levels, not the {LEVELS} the benchmark's mean is over.");
        _levels = [.. _paths.Select(path => LevelReader.ReadFile(path, _rules))];
    }

    [Benchmark(Description = "Read and check a level file, mean of 30", OperationsPerInvoke = LEVELS)]
    public int ReadEach()
    {
        // Returning a sum that draws on each level keeps the reads from being optimised away as
        // unused.
        var moves = 0;
        foreach (var path in _paths)
            moves += LevelReader.ReadFile(path, _rules).Moves;
        return moves;
    }

    [Benchmark(Description = "Start a level's round, mean of 30", OperationsPerInvoke = LEVELS)]
    public int StartEach()
    {
        var moves = 0;
        foreach (var level in _levels)
            moves += LevelRound.Start(level, SEED).MovesLeft;
        return moves;
    }
}
