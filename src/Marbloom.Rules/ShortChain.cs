namespace Marbloom.Rules;

/// <summary>
/// Finds a chain of a wanted length on one board by a depth-first walk: start cells and neighbours in board order, or
/// shuffled from a random sequence for a bot that plays anywhere. When no chain is as long as wanted, the longest one
/// found stands. Its storage is made once.
/// </summary>
internal sealed class ShortChain
{
    /// <summary>How many marbles past the shortest that pops a short chain may be.</summary>
    public const int LONGEST_EXTRA = 2;

    private readonly BoardGrid _grid;
    private readonly RoundRandom? _random;
    private readonly bool[] _visited;
    private readonly int[] _starts;
    private readonly List<Cell> _path;
    private int _wanted;

    public ShortChain(BoardGrid grid, RoundRandom? random)
    {
        _grid = grid;
        _random = random;
        _visited = new bool[grid.Count];
        _starts = new int[grid.Count];
        _path = new List<Cell>(grid.Count);
    }

    /// <summary>Fills <paramref name="best"/> with a chain of <paramref name="wanted"/> marbles, or the longest found short of it; returns its length.</summary>
    public int Find(List<Cell> best, int wanted)
    {
        best.Clear();
        _wanted = wanted;
        for (var i = 0; i < _starts.Length; i++)
            _starts[i] = i;
        Shuffle(_starts);
        for (var i = 0; i < _starts.Length && best.Count < wanted; i++)
        {
            var cell = _grid.CellAt(_starts[i]);
            if (!_grid[cell].IsEmpty)
                Walk(cell, best);
        }
        return best.Count;
    }

    private void Walk(Cell cell, List<Cell> best)
    {
        var index = _grid.IndexOf(cell);
        _visited[index] = true;
        _path.Add(cell);
        if (_path.Count > best.Count)
        {
            best.Clear();
            best.AddRange(_path);
        }
        Span<int> order = [0, 1, 2, 3, 4, 5, 6, 7];
        Shuffle(order);
        var color = _grid[cell].Color;
        for (var n = 0; n < order.Length && best.Count < _wanted; n++)
        {
            var next = new Cell(cell.Column + LongestChain.AROUND[order[n]].Column, cell.Row + LongestChain.AROUND[order[n]].Row);
            if (_grid.Contains(next) && !_visited[_grid.IndexOf(next)] && !_grid[next].IsEmpty && _grid[next].Color == color)
                Walk(next, best);
        }
        _path.RemoveAt(_path.Count - 1);
        _visited[index] = false;
    }

    private void Shuffle(Span<int> items)
    {
        if (_random is null)
            return;
        for (var i = items.Length - 1; i > 0; i--)
        {
            var j = _random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
