namespace Marbloom.Rules;

/// <summary>
/// Lets marbles fall into the gaps below them and drops new ones in from above, drawn from the round's sequence: column
/// by column from the left, the lowest new marble of a column first. New marbles are never blooms. Only open cells take
/// part: a marble falls past holes, stones and pinned marbles to the lowest free open cell below it (see
/// <see cref="CellKind"/>), so on a board without them this is the tournament's gravity, draw for draw.
/// </summary>
public sealed class Gravity
{
    private readonly BoardGrid _grid;
    private readonly RoundRandom _random;
    private readonly int _colours;

    /// <summary>The colours new marbles are drawn from, by their place in the rules; null for all of the rules' colours.</summary>
    private readonly int[]? _palette;

    public Gravity(BoardGrid grid, RoundRandom random)
        : this(grid, random, palette: null)
    {
    }

    /// <summary>A gravity that draws new marbles from <paramref name="palette"/> only, a level's colours in play.</summary>
    public Gravity(BoardGrid grid, RoundRandom random, IReadOnlyList<int>? palette)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(random);
        _grid = grid;
        _random = random;
        _colours = grid.Rules.Colours.Count;
        if (palette is not null)
        {
            if (palette.Count == 0 || palette.Any(colour => (uint)colour >= (uint)_colours))
                throw new ArgumentException("The palette needs one or more of the rules' colours.", nameof(palette));
            _palette = [.. palette];
        }
    }

    /// <summary>
    /// Fills every empty open cell, adding to <paramref name="falls"/> each marble that fell (bottom to top in each column)
    /// and to <paramref name="drops"/> each new one (the lowest new marble of a column starts on row -1, the next on -2).
    /// </summary>
    public void Apply(List<MarbleMove> falls, List<MarbleMove> drops)
    {
        ArgumentNullException.ThrowIfNull(falls);
        ArgumentNullException.ThrowIfNull(drops);
        for (var column = 0; column < _grid.Columns; column++)
        {
            var target = OpenAtOrAbove(column, _grid.Rows - 1);
            for (var row = target; row >= 0; row--)
            {
                if (_grid.KindOf(new Cell(column, row)) != CellKind.Open)
                    continue;
                var marble = _grid[column, row];
                if (marble.IsEmpty)
                    continue;
                if (row != target)
                {
                    _grid[column, target] = marble;
                    _grid[column, row] = Marble.Empty;
                    falls.Add(new MarbleMove(new Cell(column, row), new Cell(column, target), marble));
                }
                target = OpenAtOrAbove(column, target - 1);
            }

            var above = 0;
            for (var row = target; row >= 0; row = OpenAtOrAbove(column, row - 1))
                Drop(new Cell(column, row), ++above, drops);
        }
    }

    /// <summary>
    /// Deals a marble into every empty open cell where it is, column by column from the left and bottom to top, leaving
    /// the marbles already there in place: a level's start, whose fixed marbles stand where its board puts them.
    /// </summary>
    public void Deal(List<MarbleMove> drops)
    {
        ArgumentNullException.ThrowIfNull(drops);
        for (var column = 0; column < _grid.Columns; column++)
        {
            var above = 0;
            for (var row = _grid.Rows - 1; row >= 0; row--)
            {
                var cell = new Cell(column, row);
                if (_grid.KindOf(cell) == CellKind.Open && _grid[cell].IsEmpty)
                    Drop(cell, ++above, drops);
            }
        }
    }

    private void Drop(Cell cell, int above, List<MarbleMove> drops)
    {
        var marble = new Marble(_palette is null ? _random.Next(_colours) : _palette[_random.Next(_palette.Length)]);
        _grid[cell] = marble;
        drops.Add(new MarbleMove(new Cell(cell.Column, -above), cell, marble));
    }

    /// <summary>The lowest open cell of <paramref name="column"/> at <paramref name="row"/> or above it; -1 when there is none.</summary>
    private int OpenAtOrAbove(int column, int row)
    {
        while (row >= 0 && _grid.KindOf(new Cell(column, row)) != CellKind.Open)
            row--;
        return row;
    }
}
