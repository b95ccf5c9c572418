using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Marbloom.Rules;

/// <summary>
/// A round saved as one short text, "mb2;rules digest;seed;draws;score;moves left;rows": the rows are the board's
/// letters (see <see cref="RoundRules.LetterOf"/>), top row first, joined by '/'. A round is read only under the rules it
/// was played by, the digest says which. A text of the first version, "mb1;seed;draws;score;moves left;rows", named no
/// rules: it was played by the rules the game had then, and reads as a round of the current rules when its board and
/// moves fit them. Reading checks every part and gives either a whole round or the reason it refused, never a half-read
/// one.
/// </summary>
public static class BoardText
{
    public const string VERSION = "mb2";
    public const string FIRST_VERSION = "mb1";
    public const int MAX_LENGTH = 256;

    /// <summary>
    /// Far above what the largest rules (12 x 12, 100 moves) can draw, a refill and a stuck board's shuffles per move, and
    /// quick to replay.
    /// </summary>
    public const long MAX_DRAWS = 1_000_000;

    public const int MAX_SCORE = RoundRules.MAX_ROUND_SCORE;

    private const char FIELD = ';';
    private const char ROW = '/';
    private const int FIELDS = 7;
    private const int FIRST_VERSION_FIELDS = 6;

    public static string Write(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        var text = new StringBuilder(MAX_LENGTH);
        text.Append(VERSION).Append(FIELD)
            .Append(round.Rules.Digest).Append(FIELD)
            .Append(round.Seed.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.Draws.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.Score.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.MovesLeft.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.Grid.ToString());
        return text.ToString();
    }

    /// <summary>
    /// Reads a saved round under <paramref name="rules"/>; false with <paramref name="failure"/> saying what was wrong when
    /// the text is empty, too long, of another version, played under other rules, damaged or out of range.
    /// </summary>
    public static bool TryRead(string? text, RoundRules rules, [NotNullWhen(true)] out Round? round, out string failure)
    {
        ArgumentNullException.ThrowIfNull(rules);
        round = null;
        failure = Check(text, rules, out var grid, out var seed, out var draws, out var score, out var movesLeft);
        if (failure.Length > 0 || grid is null)
            return false;
        round = Round.Resume(grid, seed, draws, score, movesLeft);
        return true;
    }

    private static string Check(string? text, RoundRules rules, out BoardGrid? grid, out int seed, out long draws, out int score, out int movesLeft)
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
        var first = fields[0] == FIRST_VERSION;
        if (fields[0] != VERSION && !first)
            return $"version '{Clip(fields[0])}' is not {VERSION} or {FIRST_VERSION}";
        var expected = first ? FIRST_VERSION_FIELDS : FIELDS;
        if (fields.Length != expected)
            return $"{fields.Length} fields instead of {expected}";
        if (!first && fields[1] != rules.Digest)
            return $"it was played under other rules ('{Clip(fields[1])}', these are '{rules.Digest}')";
        var next = first ? 1 : 2;
        if (!TryReadNumber(fields[next], int.MinValue, int.MaxValue, out var seedValue))
            return $"seed '{Clip(fields[next])}' is not a whole number";
        seed = (int)seedValue;
        if (!TryReadNumber(fields[++next], 0, MAX_DRAWS, out draws))
            return $"draws '{Clip(fields[next])}' is not a count from 0 to {MAX_DRAWS}";
        if (!TryReadNumber(fields[++next], 0, MAX_SCORE, out var scoreValue))
            return $"score '{Clip(fields[next])}' is not a count from 0 to {MAX_SCORE}";
        score = (int)scoreValue;
        if (!TryReadNumber(fields[++next], 0, rules.Moves, out var movesValue))
            return $"moves left '{Clip(fields[next])}' is not a count from 0 to {rules.Moves}";
        movesLeft = (int)movesValue;

        var rows = fields[++next].Split(ROW);
        if (rows.Length != rules.Rows)
            return $"the board has {rows.Length} rows instead of {rules.Rows}";
        var board = new BoardGrid(rules);
        for (var row = 0; row < rows.Length; row++)
        {
            if (rows[row].Length != rules.Columns)
                return $"row {row} has {rows[row].Length} marbles instead of {rules.Columns}";
            for (var column = 0; column < rules.Columns; column++)
            {
                var letter = rows[row][column];
                if (!rules.TryReadLetter(letter, out var marble))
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
