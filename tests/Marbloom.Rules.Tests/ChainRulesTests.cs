/*
 * Checks how ChainRules pops a chain: what leaves the board, what it scores and when a bloom stays
 * behind. Each test builds a small grid from letters, drags a chain over it and passes the chain
 * with a PopResult to TryPop, which changes the grid and fills the result. Lower-case letters are
 * blooms, '.' is an empty cell, and cells are written "column,row" from the top left. Nothing
 * falls after a pop here, so the gaps can be read directly from the rows.
 */
using static Marbloom.Rules.Tests.TestRules;
using static Marbloom.Rules.Tests.BoardFixtures;

namespace Marbloom.Rules.Tests;

public sealed class ChainRulesTests
{
    /// <summary>
    /// The eight reds form one path, along the top row and back through the second, so a single
    /// board serves chains of three to eight.
    /// </summary>
    private static readonly string[] _line =
    [
        "RRRRR",
        "GBRRR",
        "YBGPB",
    ];

    [Theory]
    [InlineData("0,0 1,0 2,0", 90, "...RR|GBRRR|YBGPB")]
    [InlineData("0,0 1,0 2,0 3,0", 160, "....R|GBRRR|YBGPB")]
    [InlineData("0,0 1,0 2,0 3,0 4,0 4,1", 360, ".....|GBRR.|YBGPB")]
    [InlineData("0,0 1,0 2,0 3,0 4,0 4,1 3,1", 490, ".....|GBRr.|YBGPB")]
    [InlineData("0,0 1,0 2,0 3,0 4,0 4,1 3,1 2,1", 640, ".....|GBr..|YBGPB")]
    public void A_chain_of_n_scores_ten_n_squared_and_from_seven_leaves_a_bloom_in_its_last_cell(string cells, int score, string after)
    {
        var grid = BoardGrid.FromRows(Five, _line);
        var chain = Drag(grid, cells);
        var result = new PopResult(grid.Count);

        // Six cells score 10 * 6 * 6 = 360 and leave nothing; seven score 490, and the last cell,
        // (3,1), then holds a red bloom.
        Assert.True(new ChainRules(grid).TryPop(chain, result));

        Assert.Equal(score, result.ScoreGained);
        Assert.Equal(chain.Count, result.ChainLength);
        Assert.Equal(0, result.BurstCount);
        // Popped cells are listed in the order they were dragged, each with the marble it held
        // before the pop.
        Assert.Equal(cells, Text(result.Popped.Select(popped => popped.Cell)));
        Assert.All(result.Popped, popped => Assert.Equal(MarbleOf('R'), popped.Marble));
        Assert.Equal(after, string.Join('|', grid.ToRows()));
        Assert.Equal(chain.Count >= 7 ? MarbleOf('r') : null, result.BloomLeft);
        if (result.BloomLeft is not null)
            Assert.Equal(chain.Last, result.BloomCell);
    }

    [Fact]
    public void A_chain_shorter_than_three_does_not_pop_and_leaves_the_board_alone()
    {
        var grid = BoardGrid.FromRows(Five, _line);
        var result = new PopResult(grid.Count);

        // Two like neighbours are a valid drag but one short of a chain, so the refusal comes from
        // TryPop and not from the drag.
        Assert.False(new ChainRules(grid).TryPop(Drag(grid, "0,0 1,0"), result));

        Assert.Equal(_line, grid.ToRows());
        Assert.Empty(result.Popped);
        Assert.Equal(0, result.ScoreGained);
    }

    [Fact]
    public void A_bloom_in_the_chain_bursts_its_neighbours_but_a_bloom_caught_in_the_burst_does_not_burst()
    {
        // The red bloom at (1,1) bursts the 8 around it; the blue bloom at (2,0) pops with them and leaves (3,0) and (3,1) alone.
        var grid = BoardGrid.FromRows(Five, 
            "GBbPY",
            "YrRBG",
            "PRRGB");
        var result = new PopResult(grid.Count);

        Assert.True(new ChainRules(grid).TryPop(Drag(grid, "1,1 2,1 2,2"), result));

        Assert.Equal(["...PY", "...BG", "...GB"], grid.ToRows());
        Assert.Equal(3, result.ChainLength);
        Assert.Equal(6, result.BurstCount);
        // Of the eight cells around (1,1), two are in the chain already, which leaves six burst
        // cells at 10 points each on top of the chain's 90.
        Assert.Equal(90 + 60, result.ScoreGained);
        // The chain comes first in drag order, then the burst cells row by row from the top left.
        // ByBloom separates the two groups.
        Assert.Equal("1,1 2,1 2,2 0,0 1,0 2,0 0,1 0,2 1,2", Text(result.Popped.Select(popped => popped.Cell)));
        Assert.Equal([false, false, false, true, true, true, true, true, true], result.Popped.Select(popped => popped.ByBloom));
        Assert.Null(result.BloomLeft);
    }

    /// <summary>Under rules that multiply a chain through a bloom, the same chain scores its chain points twice over, once for any number of blooms.</summary>
    [Theory]
    [InlineData("GBYPY", "YRRRG", "PBGGB", 90)]
    [InlineData("GBYPY", "YrRRG", "PBGGB", (2 * 90) + 70)]
    [InlineData("GBYPY", "YrrRG", "PBGGB", (2 * 90) + 90)]
    public void A_chain_through_a_bloom_scores_its_chain_points_times_the_multiplier(string top, string middle, string bottom, int score)
    {
        // The multiplier applies to chain points only. In the second board the bloom at (1,1)
        // bursts seven cells outside the chain, giving 2 * 90 + 70; in the third, two blooms burst
        // nine between them and the 90 is still only doubled, not multiplied by four.
        var rules = FiveRulesWith("\"hintSeconds\": 5", "\"hintSeconds\": 5, \"bloomChainMultiplier\": 2");
        var grid = BoardGrid.FromRows(rules, top, middle, bottom);
        var result = new PopResult(grid.Count);

        Assert.True(new ChainRules(grid).TryPop(Drag(grid, "1,1 2,1 3,1"), result));

        Assert.Equal(score, result.ScoreGained);
    }

    [Fact]
    public void Two_blooms_bursting_the_same_cells_pop_and_score_each_cell_once()
    {
        var grid = BoardGrid.FromRows(Five, 
            "GBYPY",
            "YrrRG",
            "PBGGB");
        var result = new PopResult(grid.Count);

        Assert.True(new ChainRules(grid).TryPop(Drag(grid, "1,1 2,1 3,1"), result));

        Assert.Equal(["....Y", "....G", "....B"], grid.ToRows());
        // The left bloom reaches seven cells outside the chain and the right one six. Four of
        // these are shared, so 13 - 4 = 9 cells pop, and counting them twice would score 130 in
        // place of 90.
        Assert.Equal(9, result.BurstCount);
        Assert.Equal(90 + 90, result.ScoreGained);
    }

    [Fact]
    public void A_long_chain_ending_on_a_bloom_bursts_and_still_leaves_a_new_bloom_where_it_ended()
    {
        var grid = BoardGrid.FromRows(Five, 
            "GGGGGGGY",
            "BBBBBBgB",
            "YYYYYYYY");
        var result = new PopResult(grid.Count);

        Assert.True(new ChainRules(grid).TryPop(Drag(grid, "0,0 1,0 2,0 3,0 4,0 5,0 6,1"), result));

        // The bloom at (6,1) pops as the seventh marble, bursts seven cells, and its cell is then
        // filled by the new bloom. The new one must be placed after the burst and must not burst
        // itself.
        Assert.Equal(["........", "BBBBB.g.", "YYYYY..."], grid.ToRows());
        Assert.Equal(MarbleOf('g'), result.BloomLeft);
        Assert.Equal(490 + (10 * 7), result.ScoreGained);
    }

    /// <summary>What the drag shows before the release is what the release then scores, bursts and the multiplier included.</summary>
    [Theory]
    [InlineData("RRRRR|GBRRR|YBGPB", "0,0 1,0", 0)]
    [InlineData("RRRRR|GBRRR|YBGPB", "0,0 1,0 2,0 3,0 4,0 4,1 3,1", 490)]
    [InlineData("GBbPY|YrRBG|PRRGB", "1,1 2,1 2,2", (2 * 90) + 60)]
    [InlineData("GBYPY|YrrRG|PBGGB", "1,1 2,1 3,1", (2 * 90) + 90)]
    [InlineData("GGGGGGGY|BBBBBBgB|YYYYYYYY", "0,0 1,0 2,0 3,0 4,0 5,0 6,1", (2 * 490) + 70)]
    public void The_score_if_popped_leaves_the_board_alone_and_matches_the_release(string rows, string cells, int score)
    {
        var rules = FiveRulesWith("\"hintSeconds\": 5", "\"hintSeconds\": 5, \"bloomChainMultiplier\": 2");
        var grid = BoardGrid.FromRows(rules, rows.Split('|'));
        var chain = Drag(grid, cells);
        var chainRules = new ChainRules(grid);

        // Has to run before TryPop, which empties the cells that the score is worked out from.
        Assert.Equal(score, chainRules.ScoreIfPopped(chain));
        Assert.Equal(rows, string.Join('|', grid.ToRows()));
        var result = new PopResult(grid.Count);
        // The return value is left unchecked because the two-cell row is refused here; its score
        // stays 0, as the preview said.
        chainRules.TryPop(chain, result);
        Assert.Equal(score, result.ScoreGained);
    }
}
