/*
 * Checks that Gravity closes the gaps in a grid and fills it from the round's random numbers.
 * Apply moves marbles within the grid, adds each move to the falls or drops list it is given, and
 * takes one draw for each new marble. The order of the draws is part of the rules: a round
 * replayed from its seed matches only while it stays the same.
 */
using static Marbloom.Rules.Tests.BoardFixtures;
using static Marbloom.Rules.Tests.TestRules;

namespace Marbloom.Rules.Tests;

public sealed class GravityTests
{
    [Fact]
    public void Marbles_fall_into_the_gaps_below_and_new_ones_drop_in_from_above_in_the_rounds_order()
    {
        var grid = BoardGrid.FromRows(Five, 
            "RGb",
            ".Y.",
            "B..",
            "GPR");
        var falls = new List<MarbleMove>();
        var drops = new List<MarbleMove>();
        var random = new RoundRandom(11);

        // Columns are handled from left to right and each from the bottom up, so in the second
        // column Y moves before the G above it.
        new Gravity(grid, random).Apply(falls, drops);

        Assert.Equal(
            [
                new MarbleMove(new Cell(0, 0), new Cell(0, 1), MarbleOf('R')),
                new MarbleMove(new Cell(1, 1), new Cell(1, 2), MarbleOf('Y')),
                new MarbleMove(new Cell(1, 0), new Cell(1, 1), MarbleOf('G')),
                new MarbleMove(new Cell(2, 0), new Cell(2, 2), MarbleOf('b')),
            ],
            falls);

        // A second generator with the same seed foretells the colours. The third column has two
        // gaps: the lower is filled first, from row -1, and the upper from row -2.
        var expected = new RoundRandom(11);
        var colours = Enumerable.Range(0, 4).Select(_ => new Marble(expected.Next(Five.Colours.Count))).ToArray();
        Assert.Equal(
            [
                new MarbleMove(new Cell(0, -1), new Cell(0, 0), colours[0]),
                new MarbleMove(new Cell(1, -1), new Cell(1, 0), colours[1]),
                new MarbleMove(new Cell(2, -1), new Cell(2, 1), colours[2]),
                new MarbleMove(new Cell(2, -2), new Cell(2, 0), colours[3]),
            ],
            drops);
        Assert.Equal(4, random.Draws);

        var rows = grid.ToRows();
        // Only marbles that were on the board before are compared here. The top row is new in each
        // column, and so is the second row of the third column, which is why that column is
        // checked apart.
        Assert.Equal(["RG", "BY", "GP"], rows.Skip(1).Select(row => row[..2]));
        Assert.Equal("bR", string.Concat(rows[2][2], rows[3][2]));
        Assert.All(drops, drop => Assert.Equal(drop.Marble, grid[drop.To]));
    }

    [Fact]
    public void A_full_board_stays_as_it_is_and_draws_nothing()
    {
        var grid = BoardGrid.FromRows(Five, "RG", "BY");
        var falls = new List<MarbleMove>();
        var drops = new List<MarbleMove>();
        var random = new RoundRandom(3);

        new Gravity(grid, random).Apply(falls, drops);

        Assert.Equal(["RG", "BY"], grid.ToRows());
        Assert.Empty(falls);
        Assert.Empty(drops);
        Assert.Equal(0, random.Draws);
    }
}
