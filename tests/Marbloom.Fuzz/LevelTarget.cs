using Marbloom.Game.Board;
using Marbloom.Game.Levels;
using Marbloom.Rules;
using Marbloom.TestSupport;

namespace Marbloom.Fuzz;

/// <summary>
/// A level file's bytes, read from disk as content's "levels/001.json" under the shipped rules. A level that reads must
/// start from a seed and be played to its end by the longest-chain and the first-chain bots, ending as a finished round
/// keeps its promises; a refusal must name the file.
/// </summary>
public sealed class LevelTarget : FuzzTarget, IDisposable
{
    private const string NAME = "001.json";
    private const int SEED = 1;

    private readonly RoundRules _rules = RoundRulesReader.ReadFile(Path.Combine(RepositoryContent.Root, GameRules.FILE), GameRules.FILE);
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("marbloom-fuzz-level-");

    public override string Name => "level";

    public void Dispose()
    {
        _folder.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }

    protected override void Read(byte[] input)
    {
        var path = Path.Combine(_folder.FullName, NAME);
        File.WriteAllBytes(path, input);
        var level = LevelReader.ReadFile(path, _rules);
        Check(level, LevelBots.PlayLongest(level, SEED), "longest");
        Check(level, LevelBots.PlayFirst(level, SEED), "first");
    }

    protected override bool IsRefusal(Exception failure) =>
        failure is LevelException && failure.Message.StartsWith($"{GameLevels.FOLDER}/{NAME}: ", StringComparison.Ordinal);

    private static void Check(Level level, LevelRound round, string bot)
    {
        var won = round.State == LevelState.Won;
        var broken = round.MovesLeft < 0 || round.MovesLeft > level.Moves || round.StonesLeft < 0 || round.StonesLeft > level.Stones
            || round.Stars is < 0 or > 3 || (round.Stars > 0) != won || round.FinalScore < round.Score
            || won != round.Goals.All(progress => progress.IsMet);
        if (!round.IsOver || broken)
        {
            throw new FuzzFinding($"The {bot} bot ended level {string.Join('/', level.Board)} {round.State} with {round.MovesLeft} moves, "
                + $"{round.StonesLeft} of {level.Stones} stones left, {round.Stars} stars on {round.FinalScore}.");
        }
    }
}
