using System.Globalization;
using Marbloom.Engine;

namespace Marbloom.Game.Frame;

/// <summary>Operations on grids (first index X, second index Y; a null cell is empty) and on lists.</summary>
public static class ArrayUtils
{
    /// <summary>
    /// The smallest inclusive range holding every non-null cell. A grid without one gives the inverted range
    /// (rows − 1, columns − 1, 0, 0).
    /// </summary>
    public static ArrayRange GetCroppedDimensions<T>(T[,] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var rows = items.GetLength(0);
        var columns = items.GetLength(1);
        int minX = rows - 1, minY = columns - 1, maxX = 0, maxY = 0;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                if (items[i, j] is null)
                    continue;
                minX = Math.Min(minX, i);
                minY = Math.Min(minY, j);
                maxX = Math.Max(maxX, i);
                maxY = Math.Max(maxY, j);
            }
        }

        return new ArrayRange(minX, minY, maxX, maxY);
    }

    /// <summary>
    /// A new grid of the cells in <paramref name="range"/>, sharing their objects. An inverted range gives a grid with no
    /// cells, so the crop of an empty grid cuts to nothing.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">The range reaches outside <paramref name="items"/>.</exception>
    public static T[,] SubArray<T>(T[,] items, ArrayRange range)
    {
        ArgumentNullException.ThrowIfNull(items);
        var width = Math.Max(range.Width + 1, 0);
        var height = Math.Max(range.Height + 1, 0);
        // Checked before allocating so that a bad range costs nothing and names both sizes.
        if (width > 0 && height > 0 &&
            (range.MinX < 0 || range.MinY < 0 || range.MaxX >= items.GetLength(0) || range.MaxY >= items.GetLength(1)))
        {
            throw new IndexOutOfRangeException(
                $"The range {range} reaches outside the {items.GetLength(0)} x {items.GetLength(1)} grid.");
        }

        var result = new T[width, height];
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
                result[i, j] = items[range.MinX + i, range.MinY + j];
        }

        return result;
    }

    /// <summary>Logs the grid row by row: each cell's text ("null" when empty), then " ", and "\n" after a row, each piece as its own message.</summary>
    public static void PrintArray<T>(T[,] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var log = Runtime.Current.Log;
        for (var i = 0; i < items.GetLength(0); i++)
        {
            for (var j = 0; j < items.GetLength(1); j++)
            {
                var cell = items[i, j];
                log.Message(cell is null ? "null" : Convert.ToString(cell, CultureInfo.InvariantCulture) ?? string.Empty);
                log.Message(" ");
            }

            log.Message("\n");
        }
    }

    /// <summary>A uniformly drawn element from the engine's shared random sequence, or the default for an empty array (which draws nothing).</summary>
    public static T? RandomElement<T>(T[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Length == 0 ? default : list[Runtime.Current.Random.Range(0, list.Length)];
    }

    /// <summary>A uniformly drawn element from the engine's shared random sequence, or the default for an empty list (which draws nothing).</summary>
    public static T? RandomElement<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[Runtime.Current.Random.Range(0, list.Count)];
    }
}
