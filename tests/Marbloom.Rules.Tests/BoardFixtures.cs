namespace Marbloom.Rules.Tests;

/// <summary>Small helpers that keep the board tests readable: cells written "column,row", and a chain picker for play-throughs.</summary>
public static class BoardFixtures
{
    public static Cell[] Cells(string cells) =>
        cells.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(cell => cell.Split(','))
            .Select(parts => new Cell(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToArray();

    /// <summary>The marble a letter of the five-colour fixture rules stands for ('r' a red bloom).</summary>
    public static Marble MarbleOf(char letter) =>
        TestRules.Five.TryReadLetter(letter, out var marble) ? marble : throw new ArgumentException($"'{letter}' is no marble.", nameof(letter));

    /// <summary>
    /// A full board of the rules' size with colour (column + 2 x row) mod the colours' count: with 4 colours or more every
    /// neighbour differs, so no chain anywhere.
    /// </summary>
    public static BoardGrid StuckBoard(RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        Assert.True(rules.Colours.Count >= 4, "a stuck board needs 4 colours or more");
        var grid = new BoardGrid(rules);
        for (var column = 0; column < grid.Columns; column++)
        {
            for (var row = 0; row < grid.Rows; row++)
                grid[column, row] = new Marble((column + (2 * row)) % rules.Colours.Count);
        }
        return grid;
    }

    /// <summary>All a round's state but its seed, "draws;score;moves left;rows", so two rounds compare in one assertion.</summary>
    public static string State(Round round) =>
        FormattableString.Invariant($"{round.Draws};{round.Score};{round.MovesLeft};{round.Grid}");

    public static string Text(IEnumerable<Cell> cells) => string.Join(' ', cells.Select(cell => $"{cell.Column},{cell.Row}"));

    /// <summary>Drags and releases the longest chain on the board, which must pop; returns its length.</summary>
    public static int ReleaseLongest(Round round, LongestChain finder)
    {
        var best = new List<Cell>();
        finder.Find(best);
        Assert.True(round.Chain.Start(best[0]));
        foreach (var cell in best.Skip(1))
            Assert.Equal(ChainStep.Added, round.Chain.TryExtend(cell));
        Assert.True(round.Release().Popped, round.Grid.ToString());
        return best.Count;
    }

    public static Chain Drag(BoardGrid grid, string cells)
    {
        var chain = new Chain(grid);
        var path = Cells(cells);
        Assert.True(chain.Start(path[0]));
        foreach (var cell in path.Skip(1))
            Assert.Equal(ChainStep.Added, chain.TryExtend(cell));
        return chain;
    }

    /// <summary>
    /// Drags the longest chain a greedy walk finds (first start cell wins a tie) on the round's own chain, so a
    /// play-through reaches blooms; the same board always gives the same chain.
    /// </summary>
    public static void DragLongest(Round round)
    {
        var grid = round.Grid;
        var bestStart = new Cell(-1, -1);
        var bestLength = 0;
        for (var column = 0; column < grid.Columns; column++)
        {
            for (var row = 0; row < grid.Rows; row++)
            {
                var length = Walk(round.Chain, grid, new Cell(column, row));
                if (length > bestLength)
                {
                    bestLength = length;
                    bestStart = new Cell(column, row);
                }
            }
        }
        Walk(round.Chain, grid, bestStart);
    }

    private static int Walk(Chain chain, BoardGrid grid, Cell start)
    {
        if (!chain.Start(start))
            return 0;
        var extended = true;
        while (extended)
        {
            extended = false;
            var last = chain.Last;
            for (var row = last.Row - 1; row <= last.Row + 1 && !extended; row++)
            {
                for (var column = last.Column - 1; column <= last.Column + 1 && !extended; column++)
                {
                    var cell = new Cell(column, row);
                    if (grid.Contains(cell) && !chain.Contains(cell))
                        extended = chain.TryExtend(cell) == ChainStep.Added;
                }
            }
        }
        return chain.Count;
    }
}
