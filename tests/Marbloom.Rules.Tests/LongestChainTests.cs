using static Marbloom.Rules.Tests.TestRules;
using static Marbloom.Rules.Tests.BoardFixtures;

namespace Marbloom.Rules.Tests;

public sealed class LongestChainTests
{
    [Theory]
    // A plain line.
    [InlineData("0,0 1,0 2,0", "RRRG", "GBYB", "YGBP")]
    // A diagonal.
    [InlineData("0,0 1,1 2,2 3,3", "RGBY", "GRYB", "BYRP", "GBPR")]
    // Straight along the top is 5; the longest steps back on a diagonal to take the stem too.
    [InlineData("0,0 1,0 2,0 3,0 2,1 2,2", "RRRRR", "GGRGG", "GGRGG")]
    // A snake through every red, past a green group that touches it.
    [InlineData("0,0 1,0 2,0 3,0 4,0 4,1 4,2 4,3 3,3 2,3 2,2 1,2 0,2 0,3 0,4", "RRRRR", "GGGGR", "RRRGR", "RGRRR", "RGGGG")]
    // Ties go to the first start cell column by column, top to bottom: (0,2) comes before (1,0).
    [InlineData("0,2 1,2 2,2", "GRRR", "BYPG", "RRRG")]
    [InlineData("0,0 0,1 0,2", "BGB", "BRB", "BPB")]
    // A bloom joins the chain of its colour.
    [InlineData("0,0 1,0 2,0 3,0", "RrRR", "GBYB")]
    [InlineData("", "...", "...")]
    public void Finds_the_longest_chain_of_touching_like_marbles(string expected, params string[] rows)
    {
        var grid = BoardGrid.FromRows(Five, rows);
        var best = new List<Cell>();

        var length = new LongestChain(grid).Find(best);

        Assert.Equal(expected, Text(best));
        Assert.Equal(best.Count, length);
    }

    [Theory]
    // The longest chain of all is the five greens; the longest holding a bloom is the reds through theirs.
    [InlineData("0,1 1,1 2,1", "GGGGG", "RrRBY")]
    // A bloom alone in its group makes no chain longer than itself.
    [InlineData("1,0", "GbGGG", "RRRYY")]
    [InlineData("", "GGGGG", "RRRBY")]
    public void Finds_the_longest_chain_that_holds_a_bloom(string expected, params string[] rows)
    {
        var grid = BoardGrid.FromRows(Five, rows);
        var best = new List<Cell>();

        var length = new LongestChain(grid).Find(best, throughBloom: true);

        Assert.Equal(expected, Text(best));
        Assert.Equal(best.Count, length);
    }

    [Fact]
    public void A_board_of_one_colour_gives_a_valid_chain_within_the_step_bound_and_the_same_one_every_time()
    {
        var grid = new BoardGrid(Five);
        for (var i = 0; i < grid.Count; i++)
            grid[grid.CellAt(i)] = MarbleOf('G');
        var finder = new LongestChain(grid);
        var best = new List<Cell>();
        var again = new List<Cell>();

        finder.Find(best);
        finder.Find(again);

        Assert.True(best.Count >= Five.Rows * 5, $"only {best.Count}");
        Assert.Equal(best, again);
        var chain = new Chain(grid);
        Assert.True(chain.Start(best[0]));
        Assert.All(best.Skip(1), cell => Assert.Equal(ChainStep.Added, chain.TryExtend(cell)));
    }
}
