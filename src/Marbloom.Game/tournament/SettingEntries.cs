using System.Diagnostics.CodeAnalysis;
using Marbloom.Engine;

namespace Marbloom.Game.Tournament;

/// <summary>Reads one entry of a list kept in a setting, one entry a line; false with what is wrong with the line.</summary>
internal delegate bool EntryReader<T>(string[] fields, [NotNullWhen(true)] out T? entry, out string failure);

/// <summary>
/// A list kept in one setting, an entry a line, its fields parted by spaces (no field holds one). Reading takes each line
/// on its own: a damaged line is dropped with a log line naming it and why, the others are kept, and so are no more
/// than the list's cap.
/// </summary>
internal static class SettingEntries
{
    private const int LOGGED_LINE_LIMIT = 120;

    /// <summary>The entries of <paramref name="text"/>; <paramref name="dropped"/> tells the caller to write the list again.</summary>
    public static List<T> Read<T>(string text, string what, int maxCount, int fieldCount, EntryReader<T> read, out bool dropped)
    {
        var entries = new List<T>();
        dropped = false;
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < lines.Length; i++)
        {
            var fields = lines[i].Split(' ');
            string failure;
            if (fields.Length != fieldCount)
                failure = $"expected {fieldCount} fields, found {fields.Length}";
            else if (read(fields, out var entry, out failure))
            {
                if (entries.Count < maxCount)
                {
                    entries.Add(entry);
                    continue;
                }

                failure = $"more than {maxCount} are kept";
            }

            dropped = true;
            Runtime.Current.Log.Warning($"The saved {what} on line {i + 1} is dropped ({failure}): {Shorten(lines[i])}");
        }

        return entries;
    }

    public static string Write<T>(IEnumerable<T> entries, Func<T, string> write) => string.Join('\n', entries.Select(write));

    private static string Shorten(string line) => line.Length <= LOGGED_LINE_LIMIT ? line : ServerText.CutUnits(line, LOGGED_LINE_LIMIT) + "…";
}
