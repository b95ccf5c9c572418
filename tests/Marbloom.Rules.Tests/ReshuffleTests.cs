/*
 * Checks when a board counts as stuck and how Reshuffle frees it. HasChain answers whether a chain
 * long enough to pop exists; Apply leaves a board with one alone, and otherwise rearranges the
 * marbles, fills the move list and returns whether a chain now exists. The grid is changed in
 * place, so the tests compare its rows with the starting ones, through Letters where positions
 * should not matter.
 */
using static Marbloom.Rules.Tests.BoardFixtures;
using static Marbloom.Rules.Tests.TestRules;

namespace Marbloom.Rules.Tests;

public sealed class ReshuffleTests
{
    [Theory]
    [InlineData(true, "RRR", "GBY")]
    [InlineData(true, "RGB", "YRP", "GBR")]
    [InlineData(true, "RGP", "BRY", "GPR")]
    [InlineData(true, "RrG", "BYR")]
    [InlineData(false, "RR.", "GBY")]
    [InlineData(false, "RGR", "YPB", "BRY")]
    [InlineData(false, "RRG", "BYP", "GPR")]
    [InlineData(false, "...", "...")]
    public void A_chain_exists_when_three_like_marbles_touch_in_a_row_of_neighbours(bool expected, params string[] rows) =>
        Assert.Equal(expected, Reshuffle.HasChain(BoardGrid.FromRows(Five, rows)));

    /// <summary>Guards the count of like neighbours standing in for a search past 3: three like neighbours need not make a chain of 4.</summary>
    [Theory]
    [InlineData(false, "RGR", "BRY", "GRB")]
    [InlineData(true, "RGR", "BRY", "GRR")]
    [InlineData(true, "RRRR", "GBYB")]
    [InlineData(false, "RRR.", "GBYB")]
    public void Under_rules_that_pop_from_four_a_chain_exists_only_where_four_like_marbles_make_a_path(bool expected, params string[] rows)
    {
        // In the first case the centre red touches three others, yet a path can pass through it
        // just once, so the longest is 3; in the second the red at 2,2 carries the path 0,0 1,1
        // 1,2 on to a fourth cell.
        var rules = FiveRulesWith("\"minChain\": 3", "\"minChain\": 4");

        Assert.Equal(expected, Reshuffle.HasChain(BoardGrid.FromRows(rules, rows)));
    }

    [Fact]
    public void The_standard_pattern_of_no_like_neighbours_has_no_chain() =>
        Assert.False(Reshuffle.HasChain(StuckBoard(Five)));

    [Theory]
    [InlineData(5)]
    [InlineData(99)]
    public void A_stuck_board_is_shuffled_until_a_chain_exists_and_every_move_says_where_a_marble_went(int seed)
    {
        var grid = StuckBoard(Five);
        // One bloom on the board shows that a shuffle carries it along as a bloom, since its
        // lower-case letter stays distinct in Letters.
        grid[0, 0] = new Marble(grid[0, 0].Color, isBloom: true);
        var before = grid.ToRows();
        var moves = new List<MarbleMove>();

        Assert.True(new Reshuffle(grid, new RoundRandom(seed)).Apply(moves));

        Assert.True(Reshuffle.HasChain(grid));
        Assert.Equal(Letters(before), Letters(grid.ToRows()));
        Assert.NotEmpty(moves);
        var replayed = BoardGrid.FromRows(Five, before);
        foreach (var move in moves)
        {
            // Sources are read from the board before the shuffle, because earlier moves may
            // already have overwritten that cell in replayed.
            Assert.Equal(BoardGrid.FromRows(Five, before)[move.From], move.Marble);
            replayed[move.To] = move.Marble;
        }
        Assert.Equal(grid.ToRows(), replayed.ToRows());
        Assert.Equal(moves.Count, moves.Select(move => move.From).Distinct().Count());

        var again = StuckBoard(Five);
        again[0, 0] = new Marble(again[0, 0].Color, isBloom: true);
        new Reshuffle(again, new RoundRandom(seed)).Apply([]);
        Assert.Equal(grid.ToRows(), again.ToRows());
    }

    [Fact]
    public void A_board_with_a_chain_is_not_shuffled_and_draws_nothing()
    {
        var grid = BoardGrid.FromRows(Five, "RRR", "GBY");
        var random = new RoundRandom(1);
        var moves = new List<MarbleMove>();

        Assert.True(new Reshuffle(grid, random).Apply(moves));

        Assert.Empty(moves);
        // Draws must stay 0, as a draw would shift the numbers that follow in the sequence.
        Assert.Equal(0, random.Draws);
        Assert.Equal(["RRR", "GBY"], grid.ToRows());
    }

    [Fact]
    public void A_board_that_no_arrangement_can_free_reports_failure_and_keeps_its_marbles()
    {
        // No colour has three marbles here (two each of R, G, B and Y, one P), so no order can
        // make a chain of 3.
        var grid = BoardGrid.FromRows(Five, "RGB", "YPR", "GBY");
        var moves = new List<MarbleMove>();

        Assert.False(new Reshuffle(grid, new RoundRandom(2)).Apply(moves));

        Assert.Equal(Letters(["RGB", "YPR", "GBY"]), Letters(grid.ToRows()));
    }

    [Fact]
    public void A_board_that_random_shuffles_miss_is_sorted_by_colour_into_a_chain()
    {
        // On one row only three reds side by side make a chain, so some seed misses it in every random shuffle.
        const string row = "RGRBRYGPBYP";
        for (var seed = 0; seed < 5000; seed++)
        {
            var grid = BoardGrid.FromRows(Five, row);
            var random = new RoundRandom(seed);
            var moves = new List<MarbleMove>();

            Assert.True(new Reshuffle(grid, random).Apply(moves));

            // Eleven marbles make the bound 64 x 10 = 640 draws; a seed that drew fewer found its
            // chain by shuffling and is passed over.
            if (random.Draws < 64 * (row.Length - 1))
                continue;
            // The sort follows the order of the rules' colours, R Y G B P, which puts the three
            // reds together.
            Assert.Equal(["RRRYYGGBBPP"], grid.ToRows());
            Assert.Equal(Letters([row]), Letters(grid.ToRows()));
            return;
        }
        Assert.Fail("every seed found a chain by shuffling");
    }

    private static string Letters(string[] rows) => string.Concat(string.Concat(rows).Order());
}
