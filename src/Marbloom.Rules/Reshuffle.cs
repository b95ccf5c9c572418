namespace Marbloom.Rules;

/// <summary>
/// Finds whether any chain can pop by the board's rules, and when none can, shuffles the marbles (blooms included, each
/// keeping its colour) with the round's sequence until one can. Only open cells take part: holes, stones and pinned
/// marbles stay where they are, so a board without them shuffles as the tournament's does, draw for draw.
/// </summary>
public sealed class Reshuffle
{
    /// <summary>Random tries before the marbles are sorted by colour, which on a full board puts a long run in a column.</summary>
    private const int MAX_SHUFFLES = 64;

    /// <summary>The longest chain that the count of like neighbours alone can tell exists.</summary>
    private const int NEIGHBOURS_TELL = 3;

    private readonly BoardGrid _grid;
    private readonly RoundRandom _random;
    private readonly int[] _origin;

    /// <summary>The open cells' indices in board order, the places the shuffle deals marbles to.</summary>
    private readonly int[] _slots;
    private readonly Marble[] _before;
    private readonly LongestChain _longest;
    private readonly List<Cell> _path;

    public Reshuffle(BoardGrid grid, RoundRandom random)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(random);
        _grid = grid;
        _random = random;
        _origin = new int[grid.Count];
        _slots = new int[grid.Count];
        _before = new Marble[grid.Count];
        _longest = new LongestChain(grid);
        _path = new List<Cell>(grid.Count);
    }

    /// <summary>True when some chain of the rules' <see cref="RoundRules.MinChain"/> exists on <paramref name="grid"/>.</summary>
    public static bool HasChain(BoardGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var minChain = grid.Rules.MinChain;
        return minChain <= NEIGHBOURS_TELL ? HasLikeNeighbours(grid, minChain - 1) : new LongestChain(grid).Find([]) >= minChain;
    }

    /// <summary>
    /// Shuffles until a chain exists, adding to <paramref name="moves"/> each marble that ended in another cell than it
    /// started; nothing is drawn or moved when a chain exists already. False when no arrangement was found (only a tiny or
    /// nearly empty board can be so stuck).
    /// </summary>
    public bool Apply(List<MarbleMove> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        if (HasChain())
            return true;

        var slots = 0;
        for (var i = 0; i < _origin.Length; i++)
        {
            _origin[i] = i;
            _before[i] = _grid[_grid.CellAt(i)];
            if (_grid.KindOf(i) == CellKind.Open)
                _slots[slots++] = i;
        }

        var found = false;
        for (var attempt = 0; attempt < MAX_SHUFFLES && !found; attempt++)
        {
            for (var i = slots - 1; i > 0; i--)
                Swap(_slots[i], _slots[_random.Next(i + 1)]);
            found = HasChain();
        }
        if (!found)
        {
            SortByColour(slots);
            found = HasChain();
        }

        for (var i = 0; i < _origin.Length; i++)
        {
            if (_origin[i] != i)
                moves.Add(new MarbleMove(_grid.CellAt(_origin[i]), _grid.CellAt(i), _grid[_grid.CellAt(i)]));
        }
        return found;
    }

    private bool HasChain()
    {
        var minChain = _grid.Rules.MinChain;
        return minChain <= NEIGHBOURS_TELL ? HasLikeNeighbours(_grid, minChain - 1) : _longest.Find(_path) >= minChain;
    }

    /// <summary>
    /// True when some marble has <paramref name="count"/> like neighbours (at most 2): with 8 neighbours, a marble with
    /// two like neighbours is the middle of a chain of 3, and the middle of a chain of 3 has two like neighbours.
    /// </summary>
    private static bool HasLikeNeighbours(BoardGrid grid, int count)
    {
        for (var column = 0; column < grid.Columns; column++)
        {
            for (var row = 0; row < grid.Rows; row++)
            {
                if (LikeNeighbours(grid, new Cell(column, row)) >= count)
                    return true;
            }
        }
        return false;
    }

    private static int LikeNeighbours(BoardGrid grid, Cell centre)
    {
        var marble = grid[centre];
        if (marble.IsEmpty)
            return 0;
        var count = 0;
        for (var row = centre.Row - 1; row <= centre.Row + 1; row++)
        {
            for (var column = centre.Column - 1; column <= centre.Column + 1; column++)
            {
                var cell = new Cell(column, row);
                if (cell != centre && grid.Contains(cell) && !grid[cell].IsEmpty && grid[cell].Color == marble.Color)
                    count++;
            }
        }
        return count;
    }

    private void Swap(int a, int b)
    {
        var cellA = _grid.CellAt(a);
        var cellB = _grid.CellAt(b);
        (_grid[cellA], _grid[cellB]) = (_grid[cellB], _grid[cellA]);
        (_origin[a], _origin[b]) = (_origin[b], _origin[a]);
    }

    private void SortByColour(int slots)
    {
        var next = 0;
        for (var colour = 0; colour < _grid.Rules.Colours.Count; colour++)
        {
            for (var i = 0; i < slots; i++)
            {
                var origin = _slots[i];
                if (!_before[origin].IsEmpty && _before[origin].Color == colour)
                    Place(_slots[next++], origin);
            }
        }
        for (var i = 0; i < slots; i++)
        {
            if (_before[_slots[i]].IsEmpty)
                Place(_slots[next++], _slots[i]);
        }
    }

    private void Place(int index, int origin)
    {
        _grid[_grid.CellAt(index)] = _before[origin];
        _origin[index] = origin;
    }
}
