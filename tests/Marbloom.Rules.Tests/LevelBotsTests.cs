using System.Globalization;
using System.Text;

namespace Marbloom.Rules.Tests;

public sealed class LevelBotsTests
{
    private const int SEEDS = 50;

    private static readonly (string Name, Func<Level, int, LevelRound> Play)[] _bots =
    [
        ("goal-seeking", LevelBots.PlayGoalSeeking),
        ("bloom-seeking", LevelBots.PlayBloomSeeking),
        ("longest", LevelBots.PlayLongest),
        ("short", (level, seed) => LevelBots.PlayShort(level, seed, botSeed: seed * 7)),
        ("first", LevelBots.PlayFirst),
    ];

    /// <summary>
    /// Every level is played by every bot over the seeds: the strongest must win most of them and the weakest must not
    /// take three stars nearly always. The rates go to TestResults/level-bots.tsv.
    /// </summary>
    [Fact]
    public void Every_level_is_won_by_the_strongest_bot_on_most_seeds_and_not_three_starred_by_the_weakest()
    {
        var table = new StringBuilder("level\tbot\twon\tstars1\tstars2\tstars3\tmean_moves_left\n");
        var faults = new List<string>();
        foreach (var level in GameLevels.All)
        {
            foreach (var (name, play) in _bots)
            {
                var rounds = Enumerable.Range(1, SEEDS).Select(seed => play(level, seed)).ToArray();
                Assert.All(rounds, round => Assert.True(round.IsOver));
                var won = Rate(rounds, round => round.State == LevelState.Won);
                var stars = Enumerable.Range(1, 3).Select(count => Rate(rounds, round => round.Stars == count)).ToArray();
                var movesLeft = rounds.Where(round => round.State == LevelState.Won).Select(round => (double)round.MovesLeft).DefaultIfEmpty(0).Average();
                table.Append(CultureInfo.InvariantCulture, $"{level.Number:D3}\t{name}\t{won:F2}\t{stars[0]:F2}\t{stars[1]:F2}\t{stars[2]:F2}\t{movesLeft:F1}\n");
                if (name == _bots[0].Name && won <= 0.5)
                    faults.Add($"level {level.Number}: the {name} bot wins only {won:P0}");
                if (name == _bots[^1].Name && stars[2] >= 0.9)
                    faults.Add($"level {level.Number}: the {name} bot takes three stars {stars[2]:P0} of the time");
            }
        }
        var results = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(results);
        File.WriteAllText(Path.Combine(results, "level-bots.tsv"), table.ToString());
        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\n" + table);
    }

    [Fact]
    public void The_goal_seeking_bot_wins_more_rounds_than_the_longest_chain_bot_and_every_bot_plays_the_same_for_a_seed()
    {
        var seeds = Enumerable.Range(200, 20).ToArray();

        var seeking = GameLevels.All.Sum(level => seeds.Count(seed => LevelBots.PlayGoalSeeking(level, seed).State == LevelState.Won));
        var longest = GameLevels.All.Sum(level => seeds.Count(seed => LevelBots.PlayLongest(level, seed).State == LevelState.Won));

        Assert.True(seeking > longest, $"won: goal-seeking {seeking}, longest {longest}");
        var level = GameLevels.All[^1];
        Assert.All(_bots, bot => Assert.Equal(bot.Play(level, 9).Moves, bot.Play(level, 9).Moves));
    }

    private static double Rate(LevelRound[] rounds, Func<LevelRound, bool> counts) => rounds.Count(counts) / (double)rounds.Length;
}
