using System.Text.Json;

namespace Marbloom.Rules;

/// <summary>
/// Reads a rules file (content's "rules/round.json") into <see cref="RoundRules"/>, the way content files are read:
/// comments and trailing commas allowed, and any fault (not JSON, an unknown or repeated key, a missing one, a value of
/// the wrong kind or out of its range, a letter or name given twice) fails with one message that names the file and the
/// path inside it. The limits keep every rules' saved board (<see cref="BoardText"/>'s second version) short.
/// </summary>
public static class RoundRulesReader
{
    public const int MAX_FILE_BYTES = 64 * 1024;
    public const int MAX_SIDE = 12;

    /// <summary>One colour per upper-case letter.</summary>
    public const int MAX_COLOURS = 26;

    public const int MAX_MOVES = 100;
    public const int MAX_POINTS = 10_000;
    public const int MAX_BLOOM_CHAIN_MULTIPLIER = 10;
    public const double MAX_HINT_SECONDS = 600;
    public const int MAX_NAME_LENGTH = 32;
    public const int MAX_SPRITE_LENGTH = 260;

    private const string COLUMNS_KEY = "columns";
    private const string ROWS_KEY = "rows";
    private const string COLOURS_KEY = "colours";
    private const string MIN_CHAIN_KEY = "minChain";
    private const string CHAIN_POINTS_KEY = "chainPoints";
    private const string BLOOM_LENGTH_KEY = "bloomLength";
    private const string BLOOM_NEIGHBOUR_POINTS_KEY = "bloomNeighbourPoints";
    private const string BLOOM_CHAIN_MULTIPLIER_KEY = "bloomChainMultiplier";
    private const string MOVES_KEY = "moves";
    private const string WARN_MOVES_LEFT_KEY = "warnMovesLeft";
    private const string HINT_SECONDS_KEY = "hintSeconds";
    private const string LETTER_KEY = "letter";
    private const string NAME_KEY = "name";
    private const string SPRITE_KEY = "sprite";

    private static readonly string[] _keys =
        [COLUMNS_KEY, ROWS_KEY, COLOURS_KEY, MIN_CHAIN_KEY, CHAIN_POINTS_KEY, BLOOM_LENGTH_KEY, BLOOM_NEIGHBOUR_POINTS_KEY, MOVES_KEY, WARN_MOVES_LEFT_KEY, HINT_SECONDS_KEY];

    /// <summary>Keys a file may leave out, each with the value that keeps the round as it was before the key existed.</summary>
    private static readonly string[] _optionalKeys = [BLOOM_CHAIN_MULTIPLIER_KEY];

    private static readonly string[] _colourKeys = [LETTER_KEY, NAME_KEY, SPRITE_KEY];

    private static Exception Failure(string message, Exception? inner) =>
        inner is null ? new RoundRulesException(message) : new RoundRulesException(message, inner);

    /// <summary>Reads the rules file at <paramref name="path"/>; <paramref name="file"/> names it in messages.</summary>
    /// <exception cref="RoundRulesException">The file cannot be read, is larger than <see cref="MAX_FILE_BYTES"/> or holds no valid rules.</exception>
    public static RoundRules ReadFile(string path, string file)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(file);
        var json = ContentFields.ReadText(path, file, MAX_FILE_BYTES, Failure);
        return Read(json, file);
    }

    /// <summary>Reads rules from the text of a rules file; <paramref name="file"/> names it in messages.</summary>
    /// <exception cref="RoundRulesException">The text holds no valid rules.</exception>
    public static RoundRules Read(string json, string file)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(file);
        using (var document = ContentFields.Parse(json, file, Failure))
            return new Reader(file).Rules(document.RootElement);
    }

    private sealed class Reader(string file)
    {
        private readonly ContentFields _fields = new((path, problem) => RoundRulesException.At(file, path, problem));

        public RoundRules Rules(JsonElement root)
        {
            var values = Keys(root, "$", _keys, "rules", _optionalKeys);
            var columns = Whole(values[COLUMNS_KEY], "$." + COLUMNS_KEY, 2, MAX_SIDE);
            var rows = Whole(values[ROWS_KEY], "$." + ROWS_KEY, 2, MAX_SIDE);
            var cells = columns * rows;
            var colours = Colours(values[COLOURS_KEY], "$." + COLOURS_KEY);
            var minChain = Whole(values[MIN_CHAIN_KEY], "$." + MIN_CHAIN_KEY, 2, cells);
            var chainPoints = Whole(values[CHAIN_POINTS_KEY], "$." + CHAIN_POINTS_KEY, 1, MAX_POINTS);
            var bloomLength = Whole(values[BLOOM_LENGTH_KEY], "$." + BLOOM_LENGTH_KEY, minChain, cells);
            var bloomNeighbourPoints = Whole(values[BLOOM_NEIGHBOUR_POINTS_KEY], "$." + BLOOM_NEIGHBOUR_POINTS_KEY, 0, MAX_POINTS);
            var bloomChainMultiplier = values.TryGetValue(BLOOM_CHAIN_MULTIPLIER_KEY, out var multiplier)
                ? Whole(multiplier, "$." + BLOOM_CHAIN_MULTIPLIER_KEY, 1, MAX_BLOOM_CHAIN_MULTIPLIER)
                : 1;
            var moves = Whole(values[MOVES_KEY], "$." + MOVES_KEY, 1, MAX_MOVES);
            var warnMovesLeft = Whole(values[WARN_MOVES_LEFT_KEY], "$." + WARN_MOVES_LEFT_KEY, 0, moves);
            var hintSeconds = Seconds(values[HINT_SECONDS_KEY], "$." + HINT_SECONDS_KEY);

            // A chain pops at most every cell, and a bloom's burst can add no more than the board holds.
            var highest = (long)moves * (((long)chainPoints * bloomChainMultiplier * cells * cells) + ((long)bloomNeighbourPoints * cells));
            if (highest > RoundRules.MAX_ROUND_SCORE)
            {
                throw Fail("$", $"a round could score up to {highest}, more than the {RoundRules.MAX_ROUND_SCORE} a round may hold; "
                    + $"lower {MOVES_KEY}, {CHAIN_POINTS_KEY}, {BLOOM_CHAIN_MULTIPLIER_KEY} or {BLOOM_NEIGHBOUR_POINTS_KEY}");
            }

            return new RoundRules(columns, rows, Array.AsReadOnly(colours), minChain, chainPoints, bloomLength, bloomNeighbourPoints, bloomChainMultiplier,
                moves, warnMovesLeft, hintSeconds);
        }

        private MarbleColour[] Colours(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Array)
                throw Fail(path, $"expected a list of colours, got {Describe(value)}");
            var count = value.GetArrayLength();
            if (count is 0 or > MAX_COLOURS)
                throw Fail(path, $"expected 1 to {MAX_COLOURS} colours, got {count}");
            var colours = new MarbleColour[count];
            var index = 0;
            foreach (var item in value.EnumerateArray())
            {
                var itemPath = $"{path}[{index}]";
                var fields = Keys(item, itemPath, _colourKeys, "colour");
                var letter = Letter(fields[LETTER_KEY], itemPath + "." + LETTER_KEY);
                var name = Text(fields[NAME_KEY], itemPath + "." + NAME_KEY, MAX_NAME_LENGTH);
                var sprite = Text(fields[SPRITE_KEY], itemPath + "." + SPRITE_KEY, MAX_SPRITE_LENGTH);
                for (var earlier = 0; earlier < index; earlier++)
                {
                    if (colours[earlier].Letter == letter)
                        throw Fail(itemPath + "." + LETTER_KEY, $"\"{letter}\" is the letter of {path}[{earlier}] already");
                    if (colours[earlier].Name == name)
                        throw Fail(itemPath + "." + NAME_KEY, $"\"{name}\" is the name of {path}[{earlier}] already");
                }
                colours[index++] = new MarbleColour(letter, name, sprite);
            }
            return colours;
        }

        private double Seconds(JsonElement value, string path)
        {
            var expected = $"a number of seconds above 0 and at most {MAX_HINT_SECONDS}";
            if (value.ValueKind != JsonValueKind.Number)
                throw Fail(path, $"expected {expected}, got {Describe(value)}");
            if (!value.TryGetDouble(out var seconds) || !(seconds > 0) || seconds > MAX_HINT_SECONDS)
                throw Fail(path, $"expected {expected}, got {value.GetRawText()}");
            return seconds;
        }

        private char Letter(JsonElement value, string path)
        {
            const string expected = "one upper-case letter from A to Z";
            if (value.ValueKind != JsonValueKind.String)
                throw Fail(path, $"expected {expected}, got {Describe(value)}");
            var text = value.GetString()!;
            if (text.Length != 1 || text[0] is < 'A' or > 'Z')
                throw Fail(path, $"expected {expected}, got {Describe(value)}");
            return text[0];
        }

        private Dictionary<string, JsonElement> Keys(JsonElement value, string path, string[] keys, string what, string[]? optional = null) =>
            _fields.Keys(value, path, keys, what, optional);

        private int Whole(JsonElement value, string path, int min, int max) => _fields.Whole(value, path, min, max);

        private string Text(JsonElement value, string path, int maxLength) => _fields.Text(value, path, maxLength);

        private Exception Fail(string path, string problem) => _fields.Fail(path, problem);

        private static string Describe(JsonElement value) => ContentFields.Describe(value);
    }
}
