/*
 * Turns level files, or a whole folder of them, into checked Level objects. ReadFolder calls
 * ReadFile for each path, ReadFile takes the number from the name and the text from disk, and Read
 * parses that text and hands its root to a private Reader. The Reader works through the fields in
 * a fixed order, since the colours in play are needed to check the board, and both the colours and
 * the board's stones are needed to check the goals. ContentFields does the generic JSON checks and
 * is given delegates that make its failures LevelExceptions. The Reader holds only the file's
 * name, the rules and that helper, so one is made for each text read.
 */
using System.Globalization;
using System.Text.Json;

namespace Marbloom.Rules;

/// <summary>
/// Reads a level file (content's "levels/NNN.json", its number the file's) into a <see cref="Level"/> under the round's
/// rules, the way content files are read: comments and trailing commas allowed, and any fault fails with one
/// <see cref="LevelException"/> naming the file and the path inside it. A level file holds:
/// <code>
/// {
///   "moves": 20,                     // the move budget
///   "colours": "RYG",                // the colours in play, letters of the rules' colours
///   "goals": [                       // one to three goals
///     { "kind": "collect", "colour": "R", "count": 15 },
///     { "kind": "blooms", "count": 2 },
///     { "kind": "score", "points": 3000 },
///     { "kind": "stones" }           // break every stone on the board
///   ],
///   "board": [ ".....", ".#@r." ],   // rows of LevelBoard's letters, top row first
///   "stars": [2000, 3500],           // the scores for two and three stars; meeting the goals is one
///   "movePoints": 100                // each move left at a win adds this to the score the stars count
/// }
/// </code>
/// </summary>
public static class LevelReader
{
    public const int MAX_FILE_BYTES = 8 * 1024;
    public const int MIN_SIDE = 3;
    public const int MAX_COLUMNS = 9;
    public const int MAX_ROWS = 11;
    public const int MAX_GOALS = 3;
    public const int MAX_MOVES = 99;
    public const int MAX_COUNT = 999;
    /// <summary>
    /// Tied to the name's form: TryNumber accepts exactly three digits, so a larger limit would
    /// need longer names there too.
    /// </summary>
    public const int MAX_NUMBER = 999;

    private const string MOVES_KEY = "moves";
    private const string COLOURS_KEY = "colours";
    private const string GOALS_KEY = "goals";
    private const string BOARD_KEY = "board";
    private const string STARS_KEY = "stars";
    private const string MOVE_POINTS_KEY = "movePoints";
    private const string KIND_KEY = "kind";
    private const string COLOUR_KEY = "colour";
    private const string COUNT_KEY = "count";
    private const string POINTS_KEY = "points";

    private static readonly string[] _keys = [MOVES_KEY, COLOURS_KEY, GOALS_KEY, BOARD_KEY, STARS_KEY, MOVE_POINTS_KEY];

    /// <summary>
    /// Goal looks a kind up here by its exact name, then lets the row's keys decide which fields
    /// that goal may hold. A new kind needs a row here and also its own case in Goal's switch.
    /// </summary>
    private static readonly (string Name, LevelGoalKind Kind, string[] Keys)[] _goalKinds =
    [
        ("collect", LevelGoalKind.Collect, [KIND_KEY, COLOUR_KEY, COUNT_KEY]),
        ("blooms", LevelGoalKind.Blooms, [KIND_KEY, COUNT_KEY]),
        ("score", LevelGoalKind.Score, [KIND_KEY, POINTS_KEY]),
        ("stones", LevelGoalKind.Stones, [KIND_KEY]),
    ];

    /// <summary>The level file at <paramref name="path"/>; its name (NNN.json) gives the level's number.</summary>
    /// <exception cref="LevelException">The file cannot be read, is misnamed, larger than <see cref="MAX_FILE_BYTES"/> or holds no valid level.</exception>
    public static Level ReadFile(string path, RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(rules);
        // Messages name the file this way whatever folder it was really read from.
        var file = "levels/" + Path.GetFileName(path);
        // The name is checked before the file is opened, so a misnamed file fails on its name,
        // whatever it holds.
        if (!TryNumber(Path.GetFileName(path), out var number))
            throw new LevelException($"{file}: a level file is named by its number, 001.json to {MAX_NUMBER}.json");
        return Read(ContentFields.ReadText(path, file, MAX_FILE_BYTES, Failure), file, number, rules);
    }

    /// <summary>Every level in <paramref name="folder"/>, in order; their numbers must run from 1 with no gap.</summary>
    /// <exception cref="LevelException">A file is faulty, or a number is missing.</exception>
    public static IReadOnlyList<Level> ReadFolder(string folder, RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(folder);
        // Ordinal order is also number order here, because the names ReadFile accepts are padded
        // to three digits: 002.json sorts before 010.json. An empty folder gives an empty list.
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
        // Stops an overfull folder before any file in it is read.
        if (files.Length > MAX_NUMBER)
            throw new LevelException($"levels: {files.Length} files, more than the {MAX_NUMBER} a path holds");
        var levels = new List<Level>(files.Length);
        foreach (var path in files)
        {
            var level = ReadFile(path, rules);
            // The levels read so far tell which number is due. With 001, 002 and 004 in the
            // folder, two levels are in the list when 004 is read, so 3 is due and the message
            // says that level 003 is missing.
            if (level.Number != levels.Count + 1)
                throw new LevelException($"levels/{Path.GetFileName(path)}: level {levels.Count + 1:D3} is missing before it");
            levels.Add(level);
        }
        return levels;
    }

    /// <summary>Reads a level from the text of its file; <paramref name="file"/> names it in messages.</summary>
    /// <exception cref="LevelException">The text holds no valid level.</exception>
    public static Level Read(string json, string file, int number, RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        // The document's elements can be read only until it is disposed at the end of this method.
        // The Level outlives it because it is built from strings and numbers, not from
        // JsonElements.
        using var document = ContentFields.Parse(json, file, Failure);
        return new Reader(file, rules).Level(document.RootElement, number);
    }

    /// <summary>
    /// The length test must come first, as taking the first three characters of a shorter name
    /// would throw. "007.json" gives 7; "7.json", "0007.json", "007.JSON" and "000.json" are
    /// refused.
    /// </summary>
    private static bool TryNumber(string name, out int number)
    {
        number = 0;
        return name.Length == 8 && name.EndsWith(".json", StringComparison.Ordinal) && name[..3].All(char.IsAsciiDigit)
            && int.TryParse(name.AsSpan(0, 3), NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 1;
    }

    /// <summary>
    /// Passed to ContentFields for faults met before there is a path inside the JSON to name, when
    /// the text is read and parsed.
    /// </summary>
    private static Exception Failure(string message, Exception? inner) =>
        inner is null ? new LevelException(message) : new LevelException(message, inner);

    private sealed class Reader(string file, RoundRules rules)
    {
        /// <summary>
        /// Puts the file's name before each path and problem. Fail only returns the exception, so
        /// callers must throw it themselves.
        /// </summary>
        private readonly ContentFields _fields = new((path, problem) => LevelException.At(file, path, problem));

        public Level Level(JsonElement root, int number)
        {
            var values = _fields.Keys(root, "$", _keys, "a level");
            var moves = _fields.Whole(values[MOVES_KEY], "$." + MOVES_KEY, 1, MAX_MOVES);
            var colours = Colours(values[COLOURS_KEY], "$." + COLOURS_KEY);
            var board = Board(values[BOARD_KEY], "$." + BOARD_KEY, colours);
            // Counted from the checked rows, because a stones goal has no count of its own in the
            // file and takes this as its target.
            var stones = board.Sum(row => row.Count(letter => letter == LevelBoard.STONE));
            var goals = Goals(values[GOALS_KEY], "$." + GOALS_KEY, colours, stones);
            var stars = Stars(values[STARS_KEY], "$." + STARS_KEY);
            // 0 is allowed, and then moves left at a win add nothing to the score the stars count.
            var movePoints = _fields.Whole(values[MOVE_POINTS_KEY], "$." + MOVE_POINTS_KEY, 0, RoundRulesReader.MAX_POINTS);
            return new Level(rules, number, moves, colours, goals, board, stars[0], stars[1], movePoints);
        }

        private int[] Colours(JsonElement value, string path)
        {
            var letters = _fields.Text(value, path, rules.Colours.Count);
            var colours = new List<int>(letters.Length);
            foreach (var letter in letters)
            {
                var colour = ColourOf(letter);
                // ColourOf also answers for a lower-case letter, so the case has to be tested
                // separately.
                if (colour < 0 || !char.IsUpper(letter))
                    throw _fields.Fail(path, $"'{letter}' is none of the rules' colours {Letters()}");
                if (colours.Contains(colour))
                    throw _fields.Fail(path, $"'{letter}' is given twice");
                colours.Add(colour);
            }
            if (colours.Count < 2)
                throw _fields.Fail(path, "a level needs 2 colours or more in play");
            // The file may list the colours in any order, but Level.Colours promises the rules'
            // order: places 2, 0, 1 become 0, 1, 2. Order matters to a palette, since Gravity
            // picks from it by index.
            colours.Sort();
            return [.. colours];
        }

        /// <summary>
        /// Checks all that LevelBoard.Build would refuse, because the Level constructor builds the
        /// board at once and a fault found there would surface as an ArgumentException without file
        /// or path.
        /// </summary>
        private string[] Board(JsonElement value, string path, int[] colours)
        {
            var list = _fields.List(value, path, "rows", MIN_SIDE, MAX_ROWS);
            var rows = new string[list.GetArrayLength()];
            var index = 0;
            var playable = 0;
            foreach (var item in list.EnumerateArray())
            {
                var rowPath = $"{path}[{index}]";
                var row = _fields.Text(item, rowPath, MAX_COLUMNS);
                if (row.Length < MIN_SIDE)
                    throw _fields.Fail(rowPath, $"expected {MIN_SIDE} to {MAX_COLUMNS} letters, got {row.Length}");
                // The first row sets the width; it is already stored in rows[0] once index is
                // above 0.
                if (index > 0 && row.Length != rows[0].Length)
                    throw _fields.Fail(rowPath, $"the row has {row.Length} letters, not the {rows[0].Length} of the first row");
                for (var column = 0; column < row.Length; column++)
                {
                    if (!LevelBoard.TryRead(rules, row[column], out var kind, out var marble))
                    {
                        throw _fields.Fail(rowPath, $"'{row[column]}' at column {column + 1} is no cell: expected '{LevelBoard.DEALT}', "
                            + $"'{LevelBoard.HOLE}', '{LevelBoard.STONE}' or a colour in play, upper case or pinned in lower case");
                    }
                    // Dealt cells, holes and stones come back with an empty marble and skip this
                    // test. Placed and pinned marbles must both be of a colour in play.
                    if (!marble.IsEmpty && Array.IndexOf(colours, marble.Color) < 0)
                        throw _fields.Fail(rowPath, $"'{row[column]}' at column {column + 1} is of a colour not in play");
                    // Holes and stones hold no marble, so they don't count towards the cells a
                    // chain could use.
                    if (kind is CellKind.Open or CellKind.Pinned)
                        playable++;
                }
                rows[index++] = row;
            }
            if (playable < rules.MinChain)
                throw _fields.Fail(path, $"the board has {playable} cells for marbles, fewer than a chain of {rules.MinChain}");
            return rows;
        }

        private LevelGoal[] Goals(JsonElement value, string path, int[] colours, int stones)
        {
            var list = _fields.List(value, path, "goals", 1, MAX_GOALS);
            var goals = new List<LevelGoal>(MAX_GOALS);
            foreach (var item in list.EnumerateArray())
            {
                var goalPath = $"{path}[{goals.Count}]";
                var goal = Goal(item, goalPath, colours, stones);
                // The target is left out of the comparison: collecting 5 and 10 of the same colour
                // clashes, while two different colours do not. Kinds other than collect all carry
                // colour -1, so each of them can appear only once.
                if (goals.Any(earlier => earlier.Kind == goal.Kind && earlier.Colour == goal.Colour))
                    throw _fields.Fail(goalPath, "the goal is given twice");
                goals.Add(goal);
            }
            return [.. goals];
        }

        private LevelGoal Goal(JsonElement value, string path, int[] colours, int stones)
        {
            // The kind is read ahead of the other fields because it decides which keys are
            // allowed. The object test must stay first, as TryGetProperty throws on any other JSON
            // value.
            if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty(KIND_KEY, out var kindValue))
                throw _fields.Fail(path, $"expected a goal with a \"{KIND_KEY}\", got {ContentFields.Describe(value)}");
            var kinds = string.Join(", ", _goalKinds.Select(kind => kind.Name));
            // GetString throws on a number or an object, so a kind that is not a string becomes
            // null, which matches no name and ends in the failure below.
            var name = kindValue.ValueKind == JsonValueKind.String ? kindValue.GetString() : null;
            var index = Array.FindIndex(_goalKinds, kind => kind.Name == name);
            if (index < 0)
                throw _fields.Fail(path + "." + KIND_KEY, $"expected one of {kinds}, got {ContentFields.Describe(kindValue)}");
            var (_, goalKind, keys) = _goalKinds[index];
            var fields = _fields.Keys(value, path, keys, "a goal");
            switch (goalKind)
            {
                case LevelGoalKind.Collect:
                    var colourPath = path + "." + COLOUR_KEY;
                    var letter = _fields.Text(fields[COLOUR_KEY], colourPath, 1)[0];
                    var colour = ColourOf(letter);
                    if (colour < 0 || !char.IsUpper(letter) || Array.IndexOf(colours, colour) < 0)
                        throw _fields.Fail(colourPath, $"'{letter}' is none of the colours in play");
                    // Targets start at 1, since GoalProgress.IsMet would hold a target of 0 as met
                    // with nothing done.
                    return new LevelGoal(goalKind, _fields.Whole(fields[COUNT_KEY], path + "." + COUNT_KEY, 1, MAX_COUNT), colour);
                case LevelGoalKind.Blooms:
                    return new LevelGoal(goalKind, _fields.Whole(fields[COUNT_KEY], path + "." + COUNT_KEY, 1, MAX_COUNT), -1);
                case LevelGoalKind.Score:
                    return new LevelGoal(goalKind, _fields.Whole(fields[POINTS_KEY], path + "." + POINTS_KEY, 1, RoundRules.MAX_ROUND_SCORE), -1);
                // Reached by the stones kind, and by any kind added to the table without a case
                // above. With no stones the target would be 0: the goal would be met from the
                // start, and LevelBots.Worth divides by the target.
                default:
                    if (stones == 0)
                        throw _fields.Fail(path, $"the board has no stone ('{LevelBoard.STONE}') to break");
                    return new LevelGoal(goalKind, stones, -1);
            }
        }

        private int[] Stars(JsonElement value, string path)
        {
            var list = _fields.List(value, path, "scores", 2, 2);
            var two = _fields.Whole(list[0], path + "[0]", 1, RoundRules.MAX_ROUND_SCORE);
            // The third star must cost more than the second: after 2000 the least allowed is 2001.
            // Level.StarsFor adds a star for each score reached, so reaching the higher one always
            // includes the lower.
            var three = _fields.Whole(list[1], path + "[1]", two + 1, RoundRules.MAX_ROUND_SCORE);
            return [two, three];
        }

        /// <summary>
        /// Gives the same place for either case of a colour's letter, and -1 for a letter the rules
        /// don't know or read as an empty cell.
        /// </summary>
        private int ColourOf(char letter) =>
            rules.TryReadLetter(letter, out var marble) && !marble.IsEmpty ? marble.Color : -1;

        private string Letters() => string.Concat(rules.Colours.Select(colour => colour.Letter));
    }
}
