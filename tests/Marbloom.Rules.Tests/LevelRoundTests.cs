/*
 * Plays levels to a win or a loss and checks the goals, stars and cell counts a LevelRound reports
 * on the way. Rounds come either from LevelBots, which return one already played, or from
 * LevelRound.Start followed by DragLongestOn and Release. DragLongestOn fills the round's chain
 * without popping it, so Release must follow for a move to happen. Fixed seeds make the boards
 * repeatable.
 */
using static Marbloom.Rules.Tests.BoardFixtures;

namespace Marbloom.Rules.Tests;

public sealed class LevelRoundTests
{
    [Fact]
    public void A_level_is_won_when_its_goals_are_met_with_the_moves_left_counted_into_its_stars_and_no_chain_pops_after()
    {
        var round = LevelBots.PlayLongest(GameLevels.All[0], 1);

        Assert.Equal(LevelState.Won, round.State);
        Assert.All(round.Goals, progress => Assert.True(progress.IsMet));
        // Moves must be left over, or the bonus in the next check would be zero and prove nothing.
        Assert.True(round.MovesLeft > 0);
        Assert.Equal(round.Score + (round.MovesLeft * round.Level.MovePoints), round.FinalScore);
        Assert.Equal(round.Level.StarsFor(won: true, round.FinalScore), round.Stars);
        Assert.Equal(round.Collected(0), round.Goals[0].Amount);

        var before = round.Grid.ToString();
        // The win ends play, so Release has to drop a chain dragged now and leave the board as it
        // was.
        DragLongestOn(round);
        Assert.False(round.Release().Popped);
        Assert.Equal(before, round.Grid.ToString());
        Assert.Equal(0, round.ChainScore);
    }

    [Fact]
    public void A_level_fails_when_its_moves_run_out_first_and_earns_no_star()
    {
        // The goal of 99999 points is out of reach in two moves on twelve cells, so the first pop
        // leaves the level Playing and the second takes MovesLeft to 0 and the state to Failed.
        var level = GameLevels.Read("""
            { "moves": 2, "colours": "RYG", "goals": [{ "kind": "score", "points": 99999 }],
              "board": ["....", "....", "...."], "stars": [100000, 200000], "movePoints": 10 }
            """);
        var round = LevelRound.Start(level, 3);

        DragLongestOn(round);
        var popped = round.Release();

        Assert.True(popped.Popped);
        Assert.Equal(LevelState.Playing, round.State);
        Assert.Equal(round.Score, round.Goals[0].Amount);
        DragLongestOn(round);
        round.Release();
        Assert.Equal((LevelState.Failed, 0, 0, 0), (round.State, round.MovesLeft, round.Stars, round.MoveBonus));
    }

    [Fact]
    public void Each_pop_counts_towards_the_goals_and_stones_broken_leave_their_cells_open()
    {
        var round = LevelRound.Start(GameLevels.All.First(level => level.Goals[0].Kind == LevelGoalKind.Stones), 8);
        var collected = new int[round.Level.Rules.Colours.Count];
        var broken = 0;
        while (!round.IsOver)
        {
            DragLongestOn(round);
            var result = round.Release();
            foreach (var popped in result.Pop.Popped)
                collected[popped.Marble.Color]++;
            broken += result.Pop.Stones.Count(stone => stone.Broken);
            // StonesLeft is the level's total less the stones broken so far; a cracked stone still
            // counts as standing.
            Assert.Equal(round.Level.Stones - broken, round.StonesLeft);
            Assert.Equal(round.StonesLeft, round.Grid.CountOf(CellKind.Stone) + round.Grid.CountOf(CellKind.CrackedStone));
        }
        Assert.Equal(collected, Enumerable.Range(0, collected.Length).Select(round.Collected));
        Assert.Equal(broken, round.Goals[0].Amount);
    }

    [Fact]
    public void The_same_level_and_seed_deal_the_same_board_and_holes_and_pinned_marbles_stay_where_the_file_puts_them()
    {
        var level = GameLevels.All.First(level => HasHoles(level) && Pinned(level) > 0);
        var round = LevelRound.Start(level, 21);

        Assert.Equal(round.Grid.ToString(), LevelRound.Start(level, 21).Grid.ToString());
        Assert.NotEqual(round.Grid.ToString(), LevelRound.Start(level, 22).Grid.ToString());
        var holes = Enumerable.Range(0, round.Grid.Count).Where(i => round.Grid.KindOf(i) == CellKind.Hole).ToArray();
        Assert.Equal(level.Board.Sum(row => row.Count(letter => letter == LevelBoard.HOLE)), holes.Length);
        Assert.Equal(Pinned(level), round.Grid.CountOf(CellKind.Pinned));
        Assert.All(Enumerable.Range(0, round.Grid.Count), i => Assert.True(round.Grid.KindOf(i) is CellKind.Hole or CellKind.Stone || !round.Grid[round.Grid.CellAt(i)].IsEmpty));
        Assert.All(level.Colours, colour => Assert.Contains(round.Grid.ToString(), c => c == round.Level.Rules.Colours[colour].Letter));

        // The result is dropped: the call checks that this bot can finish a board with holes
        // without throwing.
        LevelBots.PlayGoalSeeking(level, 21);
        var played = LevelBots.PlayLongest(level, 21);
        Assert.All(holes, i => Assert.True(played.Grid[played.Grid.CellAt(i)].IsEmpty));
    }

    private static bool HasHoles(Level level) => level.Board.Any(row => row.Contains(LevelBoard.HOLE, StringComparison.Ordinal));

    /// <summary>
    /// A lower-case letter in a level's board is a pinned marble, unlike the rows given to
    /// BoardGrid.FromRows, where it is a bloom.
    /// </summary>
    private static int Pinned(Level level) => level.Board.Sum(row => row.Count(char.IsLower));

    /// <summary>
    /// The board must have a chain, since best[0] throws on an empty list.
    /// </summary>
    private static void DragLongestOn(LevelRound round)
    {
        var best = new List<Cell>();
        new LongestChain(round.Grid).Find(best);
        round.Chain.Start(best[0]);
        foreach (var cell in best.Skip(1))
            round.Chain.TryExtend(cell);
    }
}
