using System.Text.Json;
using Marbloom.Engine.Content;
using Marbloom.Rules;

namespace Marbloom.Game.Board.Lessons;

/// <summary>
/// The arranged board of the guided first chain, read from rows of the rules' letters in "rules/lesson.json": as many
/// rows and columns as the rules' board, and at least one chain of minChain marbles the hand can show.
/// </summary>
public static class LessonBoard
{
    public const string FILE = "rules/lesson.json";

    /// <summary>Far more than any board's rows: a file past it is no lesson board.</summary>
    public const int MAX_FILE_BYTES = 64 * 1024;

    /// <summary>The board in <paramref name="path"/>, named <paramref name="label"/> in errors, and the chain the hand shows on it.</summary>
    /// <exception cref="ContentException">The file cannot be read or holds no board of these rules with a chain on it.</exception>
    public static (BoardGrid Grid, IReadOnlyList<Cell> Chain) ReadFile(string path, string label, RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var json = LessonFile.ReadText(path, label, MAX_FILE_BYTES);
        return Read(json, label, rules);
    }

    public static (BoardGrid Grid, IReadOnlyList<Cell> Chain) Read(string json, string label, RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        using (var document = LessonFile.Parse(json, label))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array)
                throw ContentException.At(label, "$.rows", "an array of rows of letters is missing");
            if (rows.GetArrayLength() != rules.Rows)
                throw ContentException.At(label, "$.rows", $"{rows.GetArrayLength()} rows, but the rules' board has {rules.Rows}");
            var grid = new BoardGrid(rules);
            var row = 0;
            foreach (var line in rows.EnumerateArray())
            {
                var at = $"$.rows[{row}]";
                if (line.ValueKind != JsonValueKind.String)
                    throw ContentException.At(label, at, "a row is a string of letters");
                var letters = line.GetString()!;
                if (letters.Length != rules.Columns)
                    throw ContentException.At(label, at, $"{letters.Length} letters, but the rules' board has {rules.Columns} columns");
                for (var column = 0; column < letters.Length; column++)
                {
                    if (!rules.TryReadLetter(letters[column], out var marble) || marble.IsEmpty)
                        throw ContentException.At(label, at, $"'{letters[column]}' at column {column} is no marble of the rules");
                    grid[column, row] = marble;
                }
                row++;
            }
            var chain = new List<Cell>();
            if (new LongestChain(grid).Find(chain) < rules.MinChain)
                throw ContentException.At(label, "$.rows", $"no chain of {rules.MinChain} marbles of one colour to show");
            return (grid, chain);
        }
    }
}
