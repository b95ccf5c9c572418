namespace Marbloom.Rules;

/// <summary>
/// The marbles of a board, column by column, under the rules it is played by: a round's board has the rules' columns
/// and rows, and a board of another size (a test's, say) still takes its colours and letters from them.
/// </summary>
public sealed class BoardGrid
{
    private readonly Marble[] _cells;

    /// <summary>The rules' colour count, kept here since every write checks it and replays write many.</summary>
    private readonly int _colours;

    /// <summary>Each cell's kind; null while every cell is open, as on the tournament board.</summary>
    private CellKind[]? _kinds;

    public BoardGrid(RoundRules rules)
        : this(rules, rules?.Columns ?? 0, rules?.Rows ?? 0)
    {
    }

    public BoardGrid(RoundRules rules, int columns, int rows)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        Rules = rules;
        Columns = columns;
        Rows = rows;
        _cells = new Marble[columns * rows];
        _colours = rules.Colours.Count;
    }

    public RoundRules Rules { get; }

    public int Columns { get; }

    public int Rows { get; }

    public int Count => _cells.Length;

    /// <exception cref="ArgumentOutOfRangeException">The cell is off the board, or the marble is of a colour the rules do not have.</exception>
    public Marble this[Cell cell]
    {
        get => _cells[IndexOf(cell)];
        set
        {
            if (!value.IsEmpty && value.Color >= _colours)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The rules have {_colours} colours.");
            var index = IndexOf(cell);
            if (!value.IsEmpty && _kinds is not null && !HoldsMarbles(_kinds[index]))
                throw new ArgumentOutOfRangeException(nameof(cell), cell, $"A {_kinds[index]} holds no marble.");
            _cells[index] = value;
        }
    }

    public Marble this[int column, int row]
    {
        get => this[new Cell(column, row)];
        set => this[new Cell(column, row)] = value;
    }

    /// <summary>True once some cell is other than open: a level's board with holes, stones or pinned marbles.</summary>
    public bool HasFeatures => _kinds is not null;

    public CellKind KindOf(Cell cell) => _kinds is null ? CellKind.Open : _kinds[IndexOf(cell)];

    public CellKind KindOf(int index) => _kinds is null ? CellKind.Open : _kinds[index];

    /// <summary>Makes <paramref name="cell"/> a hole, a stone or pinned, or open again; a hole or a stone loses its marble.</summary>
    public void SetKind(Cell cell, CellKind kind)
    {
        var index = IndexOf(cell);
        if (_kinds is null)
        {
            if (kind == CellKind.Open)
                return;
            _kinds = new CellKind[_cells.Length];
        }
        _kinds[index] = kind;
        if (!HoldsMarbles(kind))
            _cells[index] = Marble.Empty;
    }

    /// <summary>How many cells are of <paramref name="kind"/>.</summary>
    public int CountOf(CellKind kind)
    {
        if (_kinds is null)
            return kind == CellKind.Open ? _cells.Length : 0;
        var count = 0;
        foreach (var each in _kinds)
        {
            if (each == kind)
                count++;
        }
        return count;
    }

    public bool Contains(Cell cell) => (uint)cell.Column < (uint)Columns && (uint)cell.Row < (uint)Rows;

    /// <summary>A dense index for per-cell flags: column by column, top to bottom.</summary>
    public int IndexOf(Cell cell)
    {
        if (!Contains(cell))
            ThrowOutside(cell);
        return (cell.Column * Rows) + cell.Row;
    }

    public Cell CellAt(int index) => new(index / Rows, index % Rows);

    /// <summary>A board from rows of letters, top row first (see <see cref="RoundRules.LetterOf"/> for the letters).</summary>
    /// <exception cref="ArgumentException">The rows are ragged, empty or hold a letter that is no marble of the rules.</exception>
    public static BoardGrid FromRows(RoundRules rules, params string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Length == 0 || rows[0].Length == 0)
            throw new ArgumentException("A board needs at least one row and one column.", nameof(rows));
        var grid = new BoardGrid(rules, rows[0].Length, rows.Length);
        for (var row = 0; row < rows.Length; row++)
        {
            if (rows[row].Length != grid.Columns)
                throw new ArgumentException($"Row {row} has {rows[row].Length} letters, not {grid.Columns}.", nameof(rows));
            for (var column = 0; column < grid.Columns; column++)
            {
                if (!rules.TryReadLetter(rows[row][column], out var marble))
                    throw new ArgumentException($"'{rows[row][column]}' at ({column},{row}) is not a marble.", nameof(rows));
                grid[column, row] = marble;
            }
        }
        return grid;
    }

    /// <summary>The rows of letters, top row first, as <see cref="FromRows"/> reads them.</summary>
    public string[] ToRows()
    {
        var rows = new string[Rows];
        var letters = new char[Columns];
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
                letters[column] = Rules.LetterOf(this[column, row]);
            rows[row] = new string(letters);
        }
        return rows;
    }

    public void CopyFrom(BoardGrid other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Columns != Columns || other.Rows != Rows || other.Rules != Rules)
            throw new ArgumentException("The boards differ in size or rules.", nameof(other));
        other._cells.CopyTo(_cells, 0);
        if (other._kinds is null)
        {
            _kinds = null;
            return;
        }
        _kinds ??= new CellKind[_cells.Length];
        other._kinds.CopyTo(_kinds, 0);
    }

    /// <summary>A board of the same rules, size, marbles and cell kinds.</summary>
    public BoardGrid Copy()
    {
        var copy = new BoardGrid(Rules, Columns, Rows);
        copy.CopyFrom(this);
        return copy;
    }

    public override string ToString() => string.Join('/', ToRows());

    private static bool HoldsMarbles(CellKind kind) => kind is CellKind.Open or CellKind.Pinned;

    /// <summary>Apart from <see cref="IndexOf"/>, so the check that runs at every cell stays small enough to inline.</summary>
    private void ThrowOutside(Cell cell) =>
        throw new ArgumentOutOfRangeException(nameof(cell), cell, $"Outside the {Columns} x {Rows} board.");
}
