using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Marbloom.Rules;

/// <summary>
/// A round saved as one text. The third version, "mb3;rules digest;seed;ticket;moves", keeps the round's seed and the
/// chains it popped (<see cref="RoundMoves"/>), and its board, score and moves left are what replaying them gives; the
/// ticket is the score server's for the round, opaque here, empty for a practice round. A round that holds no whole
/// record of its moves (one resumed from an older save) is written in the second version, "mb2;rules digest;seed;draws;
/// score;moves left;rows": the rows are the board's letters (see <see cref="RoundRules.LetterOf"/>), top row first,
/// joined by '/'. A round is read only under the rules it was played by, the digest says which. A text of the first
/// version, "mb1;seed;draws;score;moves left;rows", named no rules: it was played by the rules the game had then, and
/// reads as a round of the current rules when its board and moves fit them. Reading checks every part and gives either a
/// whole round or the reason it refused, never a half-read one.
/// </summary>
public static class BoardText
{
    public const string VERSION = "mb3";
    public const string BOARD_VERSION = "mb2";
    public const string FIRST_VERSION = "mb1";

    public const int MAX_TICKET_LENGTH = 256;

    /// <summary>The longest text of any version: a third version's with the longest seed, ticket and moves.</summary>
    public const int MAX_LENGTH = VERSION_LENGTH + RulesDigest.LENGTH + SEED_LENGTH + MAX_TICKET_LENGTH + RoundMoves.MAX_LENGTH + FIELDS - 1;

    /// <summary>
    /// Far above what the largest rules (12 x 12, 100 moves) can draw, a refill and a stuck board's shuffles per move, and
    /// quick to replay.
    /// </summary>
    public const long MAX_DRAWS = 1_000_000;

    public const int MAX_SCORE = RoundRules.MAX_ROUND_SCORE;

    private const char FIELD = ';';
    private const char ROW = '/';
    private const int FIELDS = 5;
    private const int BOARD_FIELDS = 7;
    private const int FIRST_VERSION_FIELDS = 6;

    private const int VERSION_LENGTH = 3;

    /// <summary>"-2147483648".</summary>
    private const int SEED_LENGTH = 11;

    /// <summary>
    /// The text of <paramref name="round"/> with its score server <paramref name="ticket"/> (empty for a practice round):
    /// the third version when the round holds its whole record, else the second, which has no room for a ticket.
    /// </summary>
    /// <exception cref="ArgumentException">The ticket is not one (see <see cref="IsTicket"/>).</exception>
    public static string Write(Round round, string ticket)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentNullException.ThrowIfNull(ticket);
        if (!IsTicket(ticket))
            throw new ArgumentException($"A ticket of {ticket.Length} characters is not {MAX_TICKET_LENGTH} or fewer of A-Z, a-z, 0-9, '_', '.' and '-'.", nameof(ticket));
        if (!round.MovesRecorded)
            return WriteBoard(round);
        var moves = round.Moves;
        var text = new StringBuilder(VERSION_LENGTH + RulesDigest.LENGTH + SEED_LENGTH + ticket.Length + moves.Length + FIELDS - 1);
        text.Append(VERSION).Append(FIELD)
            .Append(round.Rules.Digest).Append(FIELD)
            .Append(round.Seed.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(ticket).Append(FIELD)
            .Append(moves);
        return text.ToString();
    }

    /// <summary>True for a ticket a save can hold: at most <see cref="MAX_TICKET_LENGTH"/> of A-Z, a-z, 0-9, '_', '.' and '-'; empty is none.</summary>
    public static bool IsTicket(string? ticket)
    {
        if (ticket is null || ticket.Length > MAX_TICKET_LENGTH)
            return false;
        foreach (var character in ticket)
        {
            if (!char.IsAsciiLetterOrDigit(character) && character is not ('_' or '.' or '-'))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Reads a saved round under <paramref name="rules"/>, with the ticket it was played on (empty for a practice round and
    /// for the older versions); false with <paramref name="failure"/> saying what was wrong when the text is empty, too
    /// long, of another version, played under other rules, damaged, out of range or its moves do not replay.
    /// </summary>
    public static bool TryRead(string? text, RoundRules rules, [NotNullWhen(true)] out Round? round, out string ticket, out string failure)
    {
        ArgumentNullException.ThrowIfNull(rules);
        round = null;
        ticket = "";
        if (string.IsNullOrEmpty(text))
        {
            failure = "no saved board";
            return false;
        }
        if (text.Length > MAX_LENGTH)
        {
            failure = $"the text is {text.Length} characters long, more than {MAX_LENGTH}";
            return false;
        }
        var fields = text.Split(FIELD);
        if (fields[0] == VERSION)
        {
            failure = CheckMoves(fields, rules, out round, out ticket);
            return round is not null;
        }
        failure = CheckBoard(fields, rules, out var grid, out var seed, out var draws, out var score, out var movesLeft);
        if (failure.Length > 0 || grid is null)
            return false;
        round = Round.Resume(grid, seed, draws, score, movesLeft);
        return true;
    }

    private static string CheckMoves(string[] fields, RoundRules rules, out Round? round, out string ticket)
    {
        round = null;
        ticket = "";
        if (fields.Length != FIELDS)
            return $"{fields.Length} fields instead of {FIELDS}";
        if (fields[1] != rules.Digest)
            return OtherRules(fields[1], rules);
        if (!TryReadNumber(fields[2], int.MinValue, int.MaxValue, out var seed))
            return $"seed '{Clip(fields[2])}' is not a whole number";
        if (!IsTicket(fields[3]))
            return $"ticket '{Clip(fields[3])}' is not {MAX_TICKET_LENGTH} or fewer of A-Z, a-z, 0-9, '_', '.' and '-'";
        if (!RoundReplay.TryReplay(rules, (int)seed, fields[4], out round, out var failure))
            return $"the moves do not replay ({failure})";
        ticket = fields[3];
        return "";
    }

    /// <summary>The second version's text, which holds the round's state rather than its moves.</summary>
    private static string WriteBoard(Round round)
    {
        var text = new StringBuilder();
        text.Append(BOARD_VERSION).Append(FIELD)
            .Append(round.Rules.Digest).Append(FIELD)
            .Append(round.Seed.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.Draws.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.Score.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.MovesLeft.ToString(CultureInfo.InvariantCulture)).Append(FIELD)
            .Append(round.Grid.ToString());
        return text.ToString();
    }

    private static string CheckBoard(string[] fields, RoundRules rules, out BoardGrid? grid, out int seed, out long draws, out int score, out int movesLeft)
    {
        grid = null;
        seed = 0;
        draws = 0;
        score = 0;
        movesLeft = 0;
        var first = fields[0] == FIRST_VERSION;
        if (fields[0] != BOARD_VERSION && !first)
            return $"version '{Clip(fields[0])}' is not {VERSION}, {BOARD_VERSION} or {FIRST_VERSION}";
        var expected = first ? FIRST_VERSION_FIELDS : BOARD_FIELDS;
        if (fields.Length != expected)
            return $"{fields.Length} fields instead of {expected}";
        if (!first && fields[1] != rules.Digest)
            return OtherRules(fields[1], rules);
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

    private static string OtherRules(string digest, RoundRules rules) =>
        $"it was played under other rules ('{Clip(digest)}', these are '{rules.Digest}')";

    /// <summary>Keeps a quoted piece of a hostile text short in a log line.</summary>
    private static string Clip(string field) => field.Length <= 12 ? field : string.Concat(field.AsSpan(0, 12), "...");
}
