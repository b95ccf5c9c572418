using Marbloom.Rules;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// The longest chain on a board, searched depth first through the game's own <see cref="Chain"/>, so every step the
/// bot drags is one the game accepts. The same board always gives the same chain.
/// </summary>
internal static class LongestChain
{
    /// <summary>Extensions tried per start cell; a big patch of one colour has more paths than a test needs to walk.</summary>
    private const int STEPS_PER_START = 20_000;

    public static Cell[] Find(BoardGrid grid)
    {
        var chain = new Chain(grid);
        Cell[] best = [];
        for (var i = 0; i < grid.Count; i++)
        {
            if (!chain.Start(grid.CellAt(i)))
                continue;
            var steps = STEPS_PER_START;
            Extend(grid, chain, ref steps, ref best);
        }
        return best;
    }

    private static void Extend(BoardGrid grid, Chain chain, ref int steps, ref Cell[] best)
    {
        if (chain.Count > best.Length)
            best = [.. chain.Cells];
        var last = chain.Last;
        for (var row = last.Row - 1; row <= last.Row + 1; row++)
        {
            for (var column = last.Column - 1; column <= last.Column + 1; column++)
            {
                if (steps <= 0)
                    return;
                var next = new Cell(column, row);
                if (!grid.Contains(next) || chain.Contains(next) || chain.TryExtend(next) != ChainStep.Added)
                    continue;
                steps--;
                Extend(grid, chain, ref steps, ref best);
                // Dragging back onto the marble before takes the last one off.
                chain.TryExtend(chain.Cells[^2]);
            }
        }
    }
}
