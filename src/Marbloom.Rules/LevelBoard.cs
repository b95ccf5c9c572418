namespace Marbloom.Rules;

/// <summary>
/// A level's board as rows of letters, top row first: '.' an open cell dealt at random from the level's colours, '#' a
/// hole, '@' a stone, a colour's upper-case letter a marble of that colour placed there at the start (it falls like any
/// other once play starts), and its lower-case letter a pinned marble of that colour (it never falls).
/// </summary>
public static class LevelBoard
{
    public const char DEALT = '.';
    public const char HOLE = '#';
    public const char STONE = '@';

    /// <summary>The board the rows draw, with its dealt cells still empty.</summary>
    /// <exception cref="ArgumentException">The rows are ragged, empty or hold a letter of no colour or feature.</exception>
    public static BoardGrid Build(RoundRules rules, IReadOnlyList<string> rows)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Count == 0 || rows[0].Length == 0)
            throw new ArgumentException("A board needs at least one row and one column.", nameof(rows));
        var grid = new BoardGrid(rules, rows[0].Length, rows.Count);
        for (var row = 0; row < rows.Count; row++)
        {
            if (rows[row].Length != grid.Columns)
                throw new ArgumentException($"Row {row} has {rows[row].Length} letters, not {grid.Columns}.", nameof(rows));
            for (var column = 0; column < grid.Columns; column++)
            {
                var cell = new Cell(column, row);
                if (!TryRead(rules, rows[row][column], out var kind, out var marble))
                    throw new ArgumentException($"'{rows[row][column]}' at {cell} is no cell of a level.", nameof(rows));
                grid.SetKind(cell, kind);
                grid[cell] = marble;
            }
        }
        return grid;
    }

    /// <summary>The cell a letter stands for; false for a letter of no colour or feature.</summary>
    public static bool TryRead(RoundRules rules, char letter, out CellKind kind, out Marble marble)
    {
        ArgumentNullException.ThrowIfNull(rules);
        kind = CellKind.Open;
        marble = Marble.Empty;
        switch (letter)
        {
            case DEALT:
                return true;
            case HOLE:
                kind = CellKind.Hole;
                return true;
            case STONE:
                kind = CellKind.Stone;
                return true;
        }
        if (!rules.TryReadLetter(letter, out var read) || read.IsEmpty)
            return false;
        // A lower-case letter, a bloom in a saved board, is a pinned marble here; a level starts with no bloom.
        marble = new Marble(read.Color);
        kind = read.IsBloom ? CellKind.Pinned : CellKind.Open;
        return true;
    }
}
