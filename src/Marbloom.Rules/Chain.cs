namespace Marbloom.Rules;

/// <summary>
/// The chain the player drags across one board: it starts on a marble and grows through the 8 cells around its last
/// marble, one colour only, each cell at most once. Its storage is made once, so a drag allocates nothing.
/// </summary>
public sealed class Chain
{
    private readonly BoardGrid _grid;
    private readonly List<Cell> _cells;
    private readonly bool[] _inChain;

    public Chain(BoardGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        _cells = new List<Cell>(grid.Count);
        _inChain = new bool[grid.Count];
    }

    /// <summary>The chain's cells in the order they were dragged.</summary>
    public IReadOnlyList<Cell> Cells => _cells;

    public int Count => _cells.Count;

    public bool IsEmpty => _cells.Count == 0;

    /// <summary>The chain's colour; meaningless while it is empty.</summary>
    public int Color { get; private set; }

    public Cell Last => _cells[^1];

    public bool Contains(Cell cell) => _grid.Contains(cell) && _inChain[_grid.IndexOf(cell)];

    /// <summary>Starts a new chain on <paramref name="cell"/>; false, with the chain empty, off the board or on an empty cell.</summary>
    public bool Start(Cell cell)
    {
        Clear();
        if (!_grid.Contains(cell) || _grid[cell].IsEmpty)
            return false;
        Color = _grid[cell].Color;
        Add(cell);
        return true;
    }

    public ChainStep TryExtend(Cell cell)
    {
        if (IsEmpty || !_grid.Contains(cell))
            return ChainStep.Refused;
        if (_cells.Count >= 2 && _cells[^2] == cell)
        {
            _inChain[_grid.IndexOf(Last)] = false;
            _cells.RemoveAt(_cells.Count - 1);
            return ChainStep.SteppedBack;
        }
        var marble = _grid[cell];
        if (!cell.IsNeighbourOf(Last) || marble.IsEmpty || marble.Color != Color || Contains(cell))
            return ChainStep.Refused;
        Add(cell);
        return ChainStep.Added;
    }

    public void Clear()
    {
        foreach (var cell in _cells)
            _inChain[_grid.IndexOf(cell)] = false;
        _cells.Clear();
    }

    private void Add(Cell cell)
    {
        _inChain[_grid.IndexOf(cell)] = true;
        _cells.Add(cell);
    }
}
