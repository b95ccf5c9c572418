using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Marbloom.Rules;

/// <summary>
/// The chains a round popped, in play order, as one short text: each cell two characters, its column then its row, each
/// one base-36 digit (0-9 then a-z, lower case), and the chains joined by '-'. "102030-445464" is the chain (1,0),
/// (2,0), (3,0), then (4,4), (5,4), (6,4). The empty text is a round with no move yet. There is one way to write any
/// list of chains, so a text that reads is the very text the round records.
/// </summary>
public static class RoundMoves
{
    /// <summary>Room for 25 moves of chains far longer than a round ever pops, and short enough to send in one small request.</summary>
    public const int MAX_LENGTH = 7_168;

    public const char SEPARATOR = '-';

    /// <summary>The characters of one cell.</summary>
    public const int CELL_LENGTH = 2;

    /// <summary>The largest column or row a digit can write; every side the rules allow fits.</summary>
    public const int MAX_DIGIT = 35;

    private const int DECIMAL_DIGITS = 10;

    /// <summary>The moves text of <paramref name="chains"/>, each chain its cells in drag order.</summary>
    /// <exception cref="ArgumentException">A chain is empty or a cell's column or row is outside 0 to 35.</exception>
    public static string Write(IEnumerable<IReadOnlyList<Cell>> chains)
    {
        ArgumentNullException.ThrowIfNull(chains);
        var text = new StringBuilder();
        foreach (var chain in chains)
        {
            if (chain.Count == 0)
                throw new ArgumentException("A chain has no cell.", nameof(chains));
            if (text.Length > 0)
                text.Append(SEPARATOR);
            for (var i = 0; i < chain.Count; i++)
            {
                if (!Fits(chain[i]))
                    throw new ArgumentException($"The cell {chain[i]} has no digits.", nameof(chains));
                text.Append(Digit(chain[i].Column)).Append(Digit(chain[i].Row));
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a moves text into its chains; false with <paramref name="failure"/> saying what was wrong when it is longer
    /// than <see cref="MAX_LENGTH"/>, holds a character that is no digit or separator, a chain of an odd count of
    /// characters, or an empty chain. A cell reads whatever its digits say: whether it is on a board is the replay's
    /// business.
    /// </summary>
    public static bool TryRead(string? text, [NotNullWhen(true)] out IReadOnlyList<Cell[]>? chains, out string failure)
    {
        chains = null;
        failure = Check(text);
        if (failure.Length > 0)
            return false;
        var read = new List<Cell[]>();
        if (text!.Length == 0)
        {
            chains = read;
            return true;
        }
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf(SEPARATOR, start);
            if (end < 0)
                end = text.Length;
            var cells = new Cell[(end - start) / CELL_LENGTH];
            for (var i = 0; i < cells.Length; i++)
            {
                var at = start + (i * CELL_LENGTH);
                cells[i] = new Cell(ValueOf(text[at]), ValueOf(text[at + 1]));
            }
            read.Add(cells);
            start = end + 1;
        }
        chains = read;
        return true;
    }

    /// <summary>A cell read from a moves text as a refusal names it: its two digits as the text writes them, "c,4".</summary>
    internal static string Describe(Cell cell) => $"{Digit(cell.Column)},{Digit(cell.Row)}";

    /// <summary>True when both the cell's column and row have a digit.</summary>
    public static bool Fits(Cell cell) => cell.Column is >= 0 and <= MAX_DIGIT && cell.Row is >= 0 and <= MAX_DIGIT;

    /// <summary>Writes <paramref name="chain"/>'s cells after the chains in <paramref name="text"/>; false, writing nothing, when they do not fit.</summary>
    internal static bool TryAppend(IReadOnlyList<Cell> chain, char[] text, ref int length)
    {
        var needed = (length > 0 ? 1 : 0) + (chain.Count * CELL_LENGTH);
        if (length + needed > text.Length)
            return false;
        for (var i = 0; i < chain.Count; i++)
        {
            if (!Fits(chain[i]))
                return false;
        }
        if (length > 0)
            text[length++] = SEPARATOR;
        for (var i = 0; i < chain.Count; i++)
        {
            text[length++] = Digit(chain[i].Column);
            text[length++] = Digit(chain[i].Row);
        }
        return true;
    }

    private static string Check(string? text)
    {
        if (text is null)
            return "there is no text";
        if (text.Length > MAX_LENGTH)
            return string.Create(CultureInfo.InvariantCulture, $"the text is {text.Length} characters long, more than {MAX_LENGTH}");
        if (text.Length == 0)
            return "";
        var chain = 1;
        var chainStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != SEPARATOR)
            {
                if (ValueOf(text[i]) < 0)
                    return string.Create(CultureInfo.InvariantCulture, $"character {i + 1} is {Quote(text[i])}, not a digit 0-9 or a-z or '{SEPARATOR}'");
                continue;
            }
            var length = i - chainStart;
            if (length == 0)
                return string.Create(CultureInfo.InvariantCulture, $"chain {chain} is empty");
            if (length % CELL_LENGTH != 0)
                return string.Create(CultureInfo.InvariantCulture, $"chain {chain} has {length} characters, not two for each cell");
            chain++;
            chainStart = i + 1;
        }
        return "";
    }

    private static char Digit(int value) => (char)(value < DECIMAL_DIGITS ? '0' + value : 'a' + (value - DECIMAL_DIGITS));

    /// <summary>The digit's value, or -1 for a character that is no digit.</summary>
    private static int ValueOf(char digit) => digit switch
    {
        >= '0' and <= '9' => digit - '0',
        >= 'a' and <= 'z' => digit - 'a' + DECIMAL_DIGITS,
        _ => -1,
    };

    /// <summary>A hostile character shown so a log line stays one printable line.</summary>
    private static string Quote(char character) =>
        character is >= ' ' and <= '~' ? $"'{character}'" : string.Create(CultureInfo.InvariantCulture, $"U+{(int)character:X4}");
}
