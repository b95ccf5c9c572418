/*
 * Plays the game's levels with bots of differing skill to see that each level can be won and is
 * not too easy. The first test plays each level with each bot over fixed seeds, sums up each
 * pairing in a BotRow, writes the rows out as a table and then fails with the list of levels out
 * of bounds. The second compares two bots by their wins and checks that a bot repeats its moves
 * for a given seed.
 */
using System.Globalization;
using System.Text;

namespace Marbloom.Rules.Tests;

public sealed class LevelBotsTests
{
    /// <summary>Where the table goes when set; TestResults/level-bots.tsv beside the tests otherwise.</summary>
    public const string TABLE_VARIABLE = "MARBLOOM_LEVEL_TABLE";

    private const int SEEDS = 50;

    /// <summary>
    /// The order matters: the level test takes the first entry as the strongest bot and the last as
    /// the weakest. The short bot needs a seed of its own, and deriving it from the round's seed
    /// keeps its play repeatable.
    /// </summary>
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
    /// take three stars nearly always. Every round is played in parallel on its own seed, so the table
    /// is the same every run; it goes to the path in <see cref="TABLE_VARIABLE"/> or TestResults/level-bots.tsv.
    /// </summary>
    [Fact]
    public void Every_level_is_won_by_the_strongest_bot_on_most_seeds_and_not_three_starred_by_the_weakest()
    {
        var levels = GameLevels.All;
        var pairs = levels.Count * _bots.Length;
        var rounds = new LevelRound[pairs * SEEDS];
        // One index stands for level, bot and seed together, and each round is stored in its own
        // slot, so no lock is needed. With five bots and 50 seeds, index 312 is pair 6 with
        // remainder 12: the second level, the second bot and seed 13.
        Parallel.For(0, rounds.Length, index =>
        {
            var pair = index / SEEDS;
            rounds[index] = _bots[pair % _bots.Length].Play(levels[pair / _bots.Length], index % SEEDS + 1);
        });
        var rows = Enumerable.Range(0, pairs)
            .Select(pair => BotRow.Of(levels[pair / _bots.Length].Number, _bots[pair % _bots.Length].Name, rounds[(pair * SEEDS)..((pair + 1) * SEEDS)]))
            .ToArray();

        var table = new StringBuilder("level\tbot\twin_rate\tthree_star_rate\tmean_stars\tmean_moves_left_won\n");
        var faults = new List<string>();
        foreach (var row in rows)
        {
            table.Append(CultureInfo.InvariantCulture, $"{row.Level}\t{row.Bot}\t{row.WinRate:F2}\t{row.ThreeStarRate:F2}\t{row.MeanStars:F2}\t{row.MeanMovesLeft:F1}\n");
            // Exactly half is not enough: 25 wins of 50 is a fault and 26 passes. For the weakest
            // bot, 45 rounds with three stars is a fault and 44 passes.
            if (row.Bot == _bots[0].Name && row.WinRate <= 0.5)
                faults.Add($"level {row.Level}: the {row.Bot} bot wins only {row.WinRate:P0}");
            if (row.Bot == _bots[^1].Name && row.ThreeStarRate >= 0.9)
                faults.Add($"level {row.Level}: the {row.Bot} bot takes three stars {row.ThreeStarRate:P0} of the time");
        }
        var path = Environment.GetEnvironmentVariable(TABLE_VARIABLE);
        if (string.IsNullOrEmpty(path))
            path = Path.Combine(AppContext.BaseDirectory, "TestResults", "level-bots.tsv");
        // The path is made full first because a bare file name has no folder part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, table.ToString());
        // Faults are asserted only after the table is saved, so a failing run still leaves its
        // numbers behind and names all the levels at fault at once.
        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\n" + table);
    }

    [Fact]
    public void The_goal_seeking_bot_wins_more_rounds_than_the_longest_chain_bot_and_every_bot_plays_the_same_for_a_seed()
    {
        // Seeds 200 to 219 do not overlap with the 1 to 50 of the table.
        var seeds = Enumerable.Range(200, 20).ToArray();

        var seeking = GameLevels.All.AsParallel().Sum(level => seeds.Count(seed => LevelBots.PlayGoalSeeking(level, seed).State == LevelState.Won));
        var longest = GameLevels.All.AsParallel().Sum(level => seeds.Count(seed => LevelBots.PlayLongest(level, seed).State == LevelState.Won));

        Assert.True(seeking > longest, $"won: goal-seeking {seeking}, longest {longest}");
        var level = GameLevels.All[^1];
        Assert.All(_bots, bot => Assert.Equal(bot.Play(level, 9).Moves, bot.Play(level, 9).Moves));
    }

    private sealed record BotRow(int Level, string Bot, double WinRate, double ThreeStarRate, double MeanStars, double MeanMovesLeft)
    {
        public static BotRow Of(int level, string bot, LevelRound[] rounds)
        {
            // An unfinished round would count as lost and distort the rates, so it fails the test
            // instead.
            Assert.All(rounds, round => Assert.True(round.IsOver));
            var won = rounds.Where(round => round.State == LevelState.Won).ToArray();
            // Stars are averaged over all rounds, but moves left only over the won ones.
            // DefaultIfEmpty gives 0 when none was won, where Average would throw on an empty
            // sequence.
            return new BotRow(
                level,
                bot,
                won.Length / (double)rounds.Length,
                rounds.Count(round => round.Stars == 3) / (double)rounds.Length,
                rounds.Average(round => round.Stars),
                won.Select(round => (double)round.MovesLeft).DefaultIfEmpty(0).Average());
        }
    }
}
