namespace Marbloom.Rules;

/// <summary>
/// Lets marbles fall into the gaps below them and drops new ones in from above, drawn from the round's sequence: column
/// by column from the left, the lowest new marble of a column first. New marbles are never blooms.
/// </summary>
public sealed class Gravity
{
    private readonly BoardGrid _grid;
    private readonly RoundRandom _random;
    private readonly int _colours;

    public Gravity(BoardGrid grid, RoundRandom random)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(random);
        _grid = grid;
        _random = random;
        _colours = grid.Rules.Colours.Count;
    }

    /// <summary>
    /// Fills every empty cell, adding to <paramref name="falls"/> each marble that fell (bottom to top in each column) and
    /// to <paramref name="drops"/> each new one (its start row above the board keeps the column's spacing).
    /// </summary>
    public void Apply(List<MarbleMove> falls, List<MarbleMove> drops)
    {
        ArgumentNullException.ThrowIfNull(falls);
        ArgumentNullException.ThrowIfNull(drops);
        for (var column = 0; column < _grid.Columns; column++)
        {
            var target = _grid.Rows - 1;
            for (var row = _grid.Rows - 1; row >= 0; row--)
            {
                var marble = _grid[column, row];
                if (marble.IsEmpty)
                    continue;
                if (row != target)
                {
                    _grid[column, target] = marble;
                    _grid[column, row] = Marble.Empty;
                    falls.Add(new MarbleMove(new Cell(column, row), new Cell(column, target), marble));
                }
                target--;
            }

            var missing = target + 1;
            for (var row = target; row >= 0; row--)
            {
                var marble = new Marble(_random.Next(_colours));
                _grid[column, row] = marble;
                drops.Add(new MarbleMove(new Cell(column, row - missing), new Cell(column, row), marble));
            }
        }
    }
}
