namespace Marbloom.Rules;

/// <summary>
/// Finds the longest chain a drag could make on one board: a path through touching marbles (diagonals count) of one
/// colour, each cell at most once. Start cells are tried column by column, top to bottom, and neighbours in a fixed order,
/// and only a strictly longer path replaces the best, so a tie always goes to the same chain. The search is a depth-first
/// walk bounded by <see cref="MAX_STEPS"/>, enough for every board a round makes; past it the best path found so far stands.
/// It can also look only at chains that hold a bloom. Its storage is made once, so a search allocates nothing.
/// </summary>
public sealed class LongestChain
{
    public const int MAX_STEPS = 200_000;

    /// <summary>The steps to the 8 cells around one, clockwise from the one above: the order neighbours are tried in.</summary>
    internal static readonly (int Column, int Row)[] AROUND =
        [(0, -1), (1, -1), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1)];

    private readonly BoardGrid _grid;
    private readonly bool[] _visited;
    private readonly int[] _group;
    private readonly int[] _groupSize;
    private readonly bool[] _groupHasBloom;
    private readonly int[] _queue;
    private readonly Cell[] _path;
    private int _steps;
    private int _bestLength;
    private int _groupLimit;
    private bool _throughBloom;
    private int _pathBlooms;

    public LongestChain(BoardGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        _visited = new bool[grid.Count];
        _group = new int[grid.Count];
        _groupSize = new int[grid.Count];
        _groupHasBloom = new bool[grid.Count];
        _queue = new int[grid.Count];
        _path = new Cell[grid.Count];
    }

    /// <summary>Fills <paramref name="best"/> with the longest chain in drag order and returns its length (0 on an empty board).</summary>
    public int Find(List<Cell> best) => Find(best, throughBloom: false);

    /// <summary>
    /// Fills <paramref name="best"/> with the longest chain in drag order, of those that hold a bloom when
    /// <paramref name="throughBloom"/>, and returns its length (0 when there is none).
    /// </summary>
    public int Find(List<Cell> best, bool throughBloom) => Find(best, throughBloom, colour: -1);

    /// <summary>
    /// As <see cref="Find(List{Cell}, bool)"/>, of the chains of <paramref name="colour"/> only (its place in the rules'
    /// colours; -1 for any colour).
    /// </summary>
    public int Find(List<Cell> best, bool throughBloom, int colour)
    {
        ArgumentNullException.ThrowIfNull(best);
        best.Clear();
        _steps = 0;
        _bestLength = 0;
        _throughBloom = throughBloom;
        _pathBlooms = 0;
        FindGroups();
        for (var i = 0; i < _grid.Count && _steps < MAX_STEPS; i++)
        {
            var cell = _grid.CellAt(i);
            if (_grid[cell].IsEmpty || (colour >= 0 && _grid[cell].Color != colour))
                continue;
            // No path is longer than the group of touching like marbles it lies in.
            _groupLimit = _groupSize[_group[i]];
            if (_groupLimit <= _bestLength || (throughBloom && !_groupHasBloom[_group[i]]))
                continue;
            Walk(cell, 0, best);
        }
        return _bestLength;
    }

    private void Walk(Cell cell, int depth, List<Cell> best)
    {
        _steps++;
        var index = _grid.IndexOf(cell);
        _visited[index] = true;
        _path[depth] = cell;
        var bloom = _grid[cell].IsBloom;
        if (bloom)
            _pathBlooms++;
        var length = depth + 1;
        if (length > _bestLength && (!_throughBloom || _pathBlooms > 0))
        {
            _bestLength = length;
            best.Clear();
            for (var i = 0; i < length; i++)
                best.Add(_path[i]);
        }
        var color = _grid[cell].Color;
        for (var n = 0; n < AROUND.Length && _bestLength < _groupLimit && _steps < MAX_STEPS; n++)
        {
            var next = new Cell(cell.Column + AROUND[n].Column, cell.Row + AROUND[n].Row);
            if (!_grid.Contains(next) || _visited[_grid.IndexOf(next)])
                continue;
            var marble = _grid[next];
            if (!marble.IsEmpty && marble.Color == color)
                Walk(next, length, best);
        }
        if (bloom)
            _pathBlooms--;
        _visited[index] = false;
    }

    /// <summary>Numbers the groups of touching like marbles and counts each, by a flood fill from every unmarked cell.</summary>
    private void FindGroups()
    {
        Array.Fill(_group, -1);
        var groups = 0;
        for (var i = 0; i < _grid.Count; i++)
        {
            if (_group[i] >= 0 || _grid[_grid.CellAt(i)].IsEmpty)
                continue;
            var color = _grid[_grid.CellAt(i)].Color;
            var head = 0;
            var tail = 0;
            _queue[tail++] = i;
            _group[i] = groups;
            var hasBloom = false;
            while (head < tail)
            {
                var cell = _grid.CellAt(_queue[head++]);
                hasBloom |= _grid[cell].IsBloom;
                for (var n = 0; n < AROUND.Length; n++)
                {
                    var next = new Cell(cell.Column + AROUND[n].Column, cell.Row + AROUND[n].Row);
                    if (!_grid.Contains(next))
                        continue;
                    var at = _grid.IndexOf(next);
                    var marble = _grid[next];
                    if (_group[at] < 0 && !marble.IsEmpty && marble.Color == color)
                    {
                        _group[at] = groups;
                        _queue[tail++] = at;
                    }
                }
            }
            _groupHasBloom[groups] = hasBloom;
            _groupSize[groups++] = tail;
        }
    }
}
