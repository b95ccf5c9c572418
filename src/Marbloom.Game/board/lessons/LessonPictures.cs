using System.Text.Json;
using Marbloom.Engine.Content;
using Marbloom.Rules;

namespace Marbloom.Game.Board.Lessons;

/// <summary>
/// The small boards of the lessons' pictures, by name, in "rules/pictures.json": each has rows of the rules' letters
/// (top row first, a lower-case letter a bloom, '.' an empty cell), the chain drawn over it as [column, row] cells in
/// drag order (touching cells, one colour, blooms of it too) and, optionally, the [column, row] the hand points at.
/// </summary>
public static class LessonPictures
{
    public const string FILE = "rules/pictures.json";

    /// <summary>Far more than a few small pictures: a file past it is no pictures file.</summary>
    public const int MAX_FILE_BYTES = 64 * 1024;

    /// <summary>A picture is a corner of a board, never more rows or columns than this.</summary>
    public const int MAX_SIDE = 9;

    /// <summary>The picture <paramref name="name"/> in the file at <paramref name="path"/>, named <paramref name="label"/> in errors.</summary>
    /// <exception cref="ContentException">The file cannot be read, or the picture is missing or not a picture of these rules.</exception>
    public static PictureRows ReadFile(string path, string label, string name, RoundRules rules)
    {
        var json = LessonFile.ReadText(path, label, MAX_FILE_BYTES);
        return Read(json, label, name, rules);
    }

    public static PictureRows Read(string json, string label, string name, RoundRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        using (var document = LessonFile.Parse(json, label))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var picture))
                throw ContentException.At(label, "$", $"no picture \"{name}\"");
            var at = $"$.{name}";
            if (picture.ValueKind != JsonValueKind.Object)
                throw ContentException.At(label, at, "a picture is an object with its rows and chain");
            var marbles = ReadRows(picture, label, at, rules);
            var chain = ReadChain(picture, label, at, marbles);
            Cell? hand = null;
            if (picture.TryGetProperty("hand", out var handCell))
                hand = ReadCell(handCell, label, at + ".hand", marbles);
            return new PictureRows(marbles, chain, hand);
        }
    }

    private static Marble[,] ReadRows(JsonElement picture, string label, string at, RoundRules rules)
    {
        at += ".rows";
        if (!picture.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() == 0)
            throw ContentException.At(label, at, "an array of rows of letters is missing");
        if (rows.GetArrayLength() > MAX_SIDE)
            throw ContentException.At(label, at, $"{rows.GetArrayLength()} rows, more than {MAX_SIDE}");
        Marble[,]? marbles = null;
        var row = 0;
        foreach (var line in rows.EnumerateArray())
        {
            var rowAt = $"{at}[{row}]";
            if (line.ValueKind != JsonValueKind.String)
                throw ContentException.At(label, rowAt, "a row is a string of letters");
            var letters = line.GetString()!;
            if (letters.Length is 0 or > MAX_SIDE)
                throw ContentException.At(label, rowAt, $"{letters.Length} letters, not 1 to {MAX_SIDE}");
            marbles ??= new Marble[letters.Length, rows.GetArrayLength()];
            if (letters.Length != marbles.GetLength(0))
                throw ContentException.At(label, rowAt, $"{letters.Length} letters, but the first row has {marbles.GetLength(0)}");
            for (var column = 0; column < letters.Length; column++)
            {
                if (!rules.TryReadLetter(letters[column], out marbles[column, row]))
                    throw ContentException.At(label, rowAt, $"'{letters[column]}' at column {column} is no marble of the rules");
            }
            row++;
        }
        return marbles!;
    }

    private static List<Cell> ReadChain(JsonElement picture, string label, string at, Marble[,] marbles)
    {
        at += ".chain";
        var chain = new List<Cell>();
        if (!picture.TryGetProperty("chain", out var cells))
            return chain;
        if (cells.ValueKind != JsonValueKind.Array)
            throw ContentException.At(label, at, "a chain is an array of [column, row] cells");
        var index = 0;
        foreach (var item in cells.EnumerateArray())
        {
            var cellAt = $"{at}[{index}]";
            var cell = ReadCell(item, label, cellAt, marbles);
            var marble = marbles[cell.Column, cell.Row];
            if (marble.IsEmpty)
                throw ContentException.At(label, cellAt, $"[{cell.Column}, {cell.Row}] is an empty cell");
            if (chain.Contains(cell))
                throw ContentException.At(label, cellAt, $"[{cell.Column}, {cell.Row}] is in the chain twice");
            if (chain.Count > 0)
            {
                var last = chain[^1];
                if (!cell.IsNeighbourOf(last))
                    throw ContentException.At(label, cellAt, $"[{cell.Column}, {cell.Row}] does not touch [{last.Column}, {last.Row}]");
                if (marbles[last.Column, last.Row].Color != marble.Color)
                    throw ContentException.At(label, cellAt, $"[{cell.Column}, {cell.Row}] is not the colour of the chain");
            }
            chain.Add(cell);
            index++;
        }
        return chain;
    }

    private static Cell ReadCell(JsonElement item, string label, string at, Marble[,] marbles)
    {
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2
            || item[0].ValueKind != JsonValueKind.Number || item[1].ValueKind != JsonValueKind.Number
            || !item[0].TryGetInt32(out var column) || !item[1].TryGetInt32(out var row))
            throw ContentException.At(label, at, "a cell is [column, row]");
        if (column < 0 || row < 0 || column >= marbles.GetLength(0) || row >= marbles.GetLength(1))
            throw ContentException.At(label, at, $"[{column}, {row}] is outside the picture's {marbles.GetLength(0)} x {marbles.GetLength(1)}");
        return new Cell(column, row);
    }
}
