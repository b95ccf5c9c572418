using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using Marbloom.Game.Board;
using Marbloom.Game.Levels;
using Marbloom.Rules;

namespace Marbloom.Bench;

/// <summary>
/// What tapping Play on a level costs, which must fit in one frame: its file read and checked, its board built and its
/// round started from a seed; and then one release on it, popping a chain that cracks a stone, with the falls around
/// holes and the refills. Level 29 has every board feature, level 30 the largest board and file.
/// </summary>
[Config(typeof(LevelConfig))]
public class LevelLoadBenchmarks
{
    private const int SEED = 20_260_101;
    private const int MAX_SEEDS_TRIED = 200;

    private RoundRules _rules = null!;
    private string _path = "";
    private Level _level = null!;
    private LevelRound _round = null!;
    private List<Cell> _chain = null!;

    [Params("029", "030")]
    public string Number { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var content = GameSceneBenchmarks.ContentFolder();
        _rules = RoundRulesReader.ReadFile(Path.Combine(content, GameRules.FILE), GameRules.FILE);
        _path = Path.Combine(content, GameLevels.FOLDER, Number + ".json");
        _level = Read();
        (_round, _chain) = RoundWithStoneChain();
        var release = CopyAndRelease();
        if (!release.Popped || release.Pop.Stones.Count == 0 || release.Falls.Count == 0 || release.Drops.Count == 0)
            throw new InvalidOperationException($"The benchmark's release on level {Number} does not pop, crack a stone, fall and refill.");
    }

    [Benchmark(Description = "Read and check the level file")]
    public Level Read() => LevelReader.ReadFile(_path, _rules);

    [Benchmark(Description = "Build the level's board")]
    public BoardGrid Build() => _level.NewBoard();

    [Benchmark(Description = "Start the level's round from a seed")]
    public LevelRound Start() => LevelRound.Start(_level, SEED);

    [Benchmark(Description = "Tap Play: read, check and start")]
    public LevelRound Load() => LevelRound.Start(LevelReader.ReadFile(_path, _rules), SEED);

    [Benchmark(Description = "Copy of a round in play")]
    public LevelRound Copy() => _round.Copy();

    [Benchmark(Description = "Copy and release a chain by a stone")]
    public ReleaseResult CopyAndRelease()
    {
        var round = _round.Copy();
        round.Chain.Start(_chain[0]);
        for (var i = 1; i < _chain.Count; i++)
            round.Chain.TryExtend(_chain[i]);
        return round.Release();
    }

    /// <summary>A started round of the level whose longest chain lies next to a stone, and that chain.</summary>
    private (LevelRound Round, List<Cell> Chain) RoundWithStoneChain()
    {
        for (var seed = SEED; seed < SEED + MAX_SEEDS_TRIED; seed++)
        {
            var round = LevelRound.Start(_level, seed);
            var chain = new List<Cell>();
            if (new LongestChain(round.Grid).Find(chain) < _rules.MinChain)
                continue;
            var tried = round.Copy();
            tried.Chain.Start(chain[0]);
            for (var i = 1; i < chain.Count; i++)
                tried.Chain.TryExtend(chain[i]);
            if (tried.Release().Pop.Stones.Count > 0)
                return (round, chain);
        }
        throw new InvalidOperationException($"No seed of {MAX_SEEDS_TRIED} gives level {Number} a longest chain by a stone.");
    }

    internal sealed class LevelConfig : ManualConfig
    {
        public LevelConfig()
        {
            AddJob(Job.ShortRun.WithId("Level"));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }
}
