using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Marbloom.Game.Board;

/// <summary>
/// A round saved as one short text, "mb1;seed;draws;score;moves left;rows": the rows are the board's letters (see
/// <see cref="Marble"/>), top row first, joined by '/'. Reading checks every part and gives either a whole round or the
/// reason it refused, never a half-read one.
/// </summary>
public static class BoardText
{
    public const string VERSION = "mb1";
    public const int MAX_LENGTH = 256;

    /// <summary>Far above what 25 moves can draw (a refill and a stuck board's shuffles per move), and quick to replay.</summary>
    public const long MAX_DRAWS = 1_000_000;

    /// <summary>Far above what 25 moves can score, so a resumed round cannot overflow.</summary>
    public const int MAX_SCORE = 100_000_000;

    private const char FIELD = ';';
    private const char ROW = '/';
    private const int FIELDS = 6;

    public static string Write(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        var text = new StringBuilder(MAX_LENGTH);
        text.Append(VERSION).Append(FIELD)
            .Append(round.Seed.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.Draws.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.Score.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.MovesLeft.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.Grid.ToString());
        return text.ToString();
    }

    /// <summary>
    /// Reads a saved round; false with <paramref name="failure"/> saying what was wrong when the text is empty, too long,
    /// of another version, damaged or out of range.
    /// </summary>
    public static bool TryRead(string? text, [NotNullWhen(true)] out Round? round, out string failure)
    {
        round = null;
        failure = Check(text, out var grid, out var seed, out var draws, out var score, out var movesLeft);
        if (failure.Length > 0 || grid is null)
            return false;
        round = Round.Resume(grid, seed, draws, score, movesLeft);
        return true;
    }

    private static string Check(string? text, out BoardGrid? grid, out int seed, out long draws, out int score, out int movesLeft)
    {
        grid = null;
        seed = 0;
        draws = 0;
        score = 0;
        movesLeft = 0;
        if (string.IsNullOrEmpty(text))
            return "no saved board";
        if (text.Length > MAX_LENGTH)
            return $"the text is {text.Length} characters long, more than {MAX_LENGTH}";

        var fields = text.Split(FIELD);
        if (fields[0] != VERSION)
            return $"version '{Clip(fields[0])}' is not {VERSION}";
        if (fields.Length != FIELDS)
            return $"{fields.Length} fields instead of {FIELDS}";
        if (!TryReadNumber(fields[1], int.MinValue, int.MaxValue, out var seedValue))
            return $"seed '{Clip(fields[1])}' is not a whole number";
        seed = (int)seedValue;
        if (!TryReadNumber(fields[2], 0, MAX_DRAWS, out draws))
            return $"draws '{Clip(fields[2])}' is not a count from 0 to {MAX_DRAWS}";
        if (!TryReadNumber(fields[3], 0, MAX_SCORE, out var scoreValue))
            return $"score '{Clip(fields[3])}' is not a count from 0 to {MAX_SCORE}";
        score = (int)scoreValue;
        if (!TryReadNumber(fields[4], 0, Round.MOVES, out var movesValue))
            return $"moves left '{Clip(fields[4])}' is not a count from 0 to {Round.MOVES}";
        movesLeft = (int)movesValue;

        var rows = fields[5].Split(ROW);
        if (rows.Length != BoardGrid.ROWS)
            return $"the board has {rows.Length} rows instead of {BoardGrid.ROWS}";
        var board = new BoardGrid();
        for (var row = 0; row < rows.Length; row++)
        {
            if (rows[row].Length != BoardGrid.COLUMNS)
                return $"row {row} has {rows[row].Length} marbles instead of {BoardGrid.COLUMNS}";
            for (var column = 0; column < BoardGrid.COLUMNS; column++)
            {
                var letter = rows[row][column];
                if (!Marble.TryFromLetter(letter, out var marble))
                    return $"'{letter}' at ({column},{row}) is not a marble";
                if (marble.IsEmpty)
                    return $"the cell at ({column},{row}) is empty";
                board[column, row] = marble;
            }
        }
        if (!Reshuffle.HasChain(board))
            return "no chain can be made on the board";
        grid = board;
        return "";
    }

    /// <summary>
    /// Reads a number only as <see cref="Write"/> writes it (digits, a '-' before a negative one, no leading zero), so a
    /// text that reads is the very text the round writes back.
    /// </summary>
    private static bool TryReadNumber(string field, long min, long max, out long value)
    {
        value = 0;
        var digits = field.StartsWith('-') ? field.AsSpan(1) : field.AsSpan();
        if (digits.Length == 0 || digits.Length > 10 || (digits[0] == '0' && (digits.Length > 1 || digits.Length < field.Length)))
            return false;
        foreach (var digit in digits)
        {
            if (digit is < '0' or > '9')
                return false;
            value = (value * 10) + (digit - '0');
        }
        if (digits.Length < field.Length)
            value = -value;
        return value >= min && value <= max;
    }

    /// <summary>Keeps a quoted piece of a hostile text short in a log line.</summary>
    private static string Clip(string field) => field.Length <= 12 ? field : string.Concat(field.AsSpan(0, 12), "...");
}
