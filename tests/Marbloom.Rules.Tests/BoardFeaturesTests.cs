/*
 * Checks how special cells behave by building small boards, running one rule operation and
 * comparing cells, kinds and move lists exactly. Coordinates are column first, then row, with row
 * 0 at the top. A lowercase letter on these boards is a pinned marble, whereas MarbleOf reads
 * lowercase as a bloom, so expectations for pinned cells use the capital.
 */
using static Marbloom.Rules.Tests.BoardFixtures;
using static Marbloom.Rules.Tests.TestRules;

namespace Marbloom.Rules.Tests;

/// <summary>Holes, stones and pinned marbles under gravity, pops and reshuffles (boards in <see cref="LevelBoard"/>'s letters).</summary>
public sealed class BoardFeaturesTests
{
    [Fact]
    public void Marbles_fall_past_holes_stones_and_pinned_marbles_and_new_ones_fill_only_open_cells()
    {
        var grid = LevelBoard.Build(Five, [
            "R#Y",
            ".@.",
            "G.b",
            "..."]);
        var falls = new List<MarbleMove>();
        var drops = new List<MarbleMove>();
        var random = new RoundRandom(4);

        new Gravity(grid, random).Apply(falls, drops);

        // Falls are listed column by column, lowest marble first: G must leave row 2 before R can
        // land there, and Y passes the pinned marble to reach the bottom.
        Assert.Equal(
            [
                new MarbleMove(new Cell(0, 2), new Cell(0, 3), MarbleOf('G')),
                new MarbleMove(new Cell(0, 0), new Cell(0, 2), MarbleOf('R')),
                new MarbleMove(new Cell(2, 0), new Cell(2, 3), MarbleOf('Y')),
            ],
            falls);
        Assert.Equal(Cells("0,1 0,0 1,3 1,2 2,1 2,0"), drops.Select(drop => drop.To));
        // New marbles start above the board, the first of each column at row -1 and the next at
        // -2. Column 1 is filled below its hole and stone all the same.
        Assert.Equal([-1, -2, -1, -2, -1, -2], drops.Select(drop => drop.From.Row));
        // One draw per new marble, so a change in this count would alter every later result of a
        // seeded round.
        Assert.Equal(6, random.Draws);
        Assert.Equal((CellKind.Hole, CellKind.Stone, CellKind.Pinned), (grid.KindOf(new Cell(1, 0)), grid.KindOf(new Cell(1, 1)), grid.KindOf(new Cell(2, 2))));
        Assert.Equal((Marble.Empty, Marble.Empty, MarbleOf('B')), (grid[1, 0], grid[1, 1], grid[2, 2]));
    }

    [Fact]
    public void A_pop_cracks_a_stone_beside_it_once_the_next_breaks_it_and_a_popped_pinned_marble_opens_its_cell()
    {
        var grid = LevelBoard.Build(Five, [
            "RRr",
            "R@Y",
            "GYB"]);
        var rules = new ChainRules(grid);
        var result = new PopResult(grid.Count);

        // The path ends on the pinned red at 2,0. Several popped cells touch the stone, yet a
        // single pop hits it only once.
        Assert.True(rules.TryPop(Drag(grid, "0,1 0,0 1,0 2,0"), result));

        Assert.Equal([new StoneHit(new Cell(1, 1), Broken: false)], result.Stones);
        Assert.Equal(CellKind.CrackedStone, grid.KindOf(new Cell(1, 1)));
        Assert.Equal(CellKind.Open, grid.KindOf(new Cell(2, 0)));

        // Colour 2 matches the G at 0,2, so refilling these two cells gives a second chain beside
        // the stone.
        grid[0, 1] = grid[1, 2] = new Marble(2);
        Assert.True(rules.TryPop(Drag(grid, "0,1 0,2 1,2"), result));
        // The same result object is reused, and it must hold only this pop's hit, not the earlier
        // crack.
        Assert.Equal([new StoneHit(new Cell(1, 1), Broken: true)], result.Stones);
        Assert.Equal(CellKind.Open, grid.KindOf(new Cell(1, 1)));
        Assert.Equal(grid.Count, grid.CountOf(CellKind.Open));
    }

    [Fact]
    public void No_chain_runs_through_a_hole_or_a_stone()
    {
        var grid = LevelBoard.Build(Five, [
            "R#R",
            "R@R",
            "GYB"]);
        var chain = new Chain(grid);
        var best = new List<Cell>();

        Assert.False(chain.Start(new Cell(1, 0)));
        Assert.True(chain.Start(new Cell(0, 0)));
        Assert.Equal(ChainStep.Refused, chain.TryExtend(new Cell(1, 1)));
        // Each side column holds two reds, and the hole and stone keep them apart; a run of two is
        // found but is too short for HasChain.
        Assert.Equal(2, new LongestChain(grid).Find(best));
        Assert.False(Reshuffle.HasChain(grid));
    }

    [Fact]
    public void A_reshuffle_moves_only_the_open_cells_marbles_and_finds_a_chain()
    {
        // The fixture board has no chain at the start, so the one found afterwards must come from
        // the reshuffle.
        var grid = StuckBoard(Five);
        grid.SetKind(new Cell(0, 0), CellKind.Hole);
        grid.SetKind(new Cell(3, 3), CellKind.Stone);
        grid.SetKind(new Cell(2, 2), CellKind.Pinned);
        var pinned = grid[2, 2];
        // Taken after the kinds are set, so the three special cells are outside the comparison.
        var before = OpenColours(grid);
        var moves = new List<MarbleMove>();

        Assert.True(new Reshuffle(grid, new RoundRandom(5)).Apply(moves));

        Assert.True(Reshuffle.HasChain(grid));
        Assert.Equal(before, OpenColours(grid));
        Assert.Equal((Marble.Empty, Marble.Empty, pinned), (grid[0, 0], grid[3, 3], grid[2, 2]));
        Assert.DoesNotContain(moves, move => grid.KindOf(move.From) != CellKind.Open || grid.KindOf(move.To) != CellKind.Open);
    }

    /// <summary>
    /// Sorting makes the result independent of position: two boards compare equal when their open
    /// cells hold the same colours in the same numbers.
    /// </summary>
    private static int[] OpenColours(BoardGrid grid) =>
        [.. Enumerable.Range(0, grid.Count).Where(i => grid.KindOf(i) == CellKind.Open).Select(i => grid[grid.CellAt(i)].Color).Order()];
}
