using System.Globalization;

namespace Marbloom.LevelPlot;

/// <summary>One row of the level-bots table: how one bot did on one level over its seeds.</summary>
public sealed record LevelRow(int Level, string Bot, double WinRate, double ThreeStarRate);

/// <summary>
/// Reads the table the level-bots test writes (tab-separated: level, bot, win_rate, three_star_rate, ...), checking
/// every line so a stale or foreign file fails with its line number instead of drawing nonsense.
/// </summary>
public static class LevelTable
{
    public const int MAX_BYTES = 1024 * 1024;
    public const int MAX_LEVEL = 999;

    private static readonly string[] _header = ["level", "bot", "win_rate", "three_star_rate"];

    /// <exception cref="InvalidDataException">The file is too large, has another header or a bad line.</exception>
    public static IReadOnlyList<LevelRow> Read(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MAX_BYTES)
            throw new InvalidDataException($"{path}: {length} bytes, more than the {MAX_BYTES} a level table holds");
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || !lines[0].Split('\t').Take(_header.Length).SequenceEqual(_header))
            throw new InvalidDataException($"{path}: the first line is not the header {string.Join(' ', _header)}");
        var rows = new List<LevelRow>(lines.Length);
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            var fields = lines[i].Split('\t');
            if (fields.Length < _header.Length
                || !int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > MAX_LEVEL
                || fields[1].Length == 0
                || !TryRate(fields[2], out var won) || !TryRate(fields[3], out var threeStars))
                throw new InvalidDataException($"{path}:{i + 1}: expected a level, a bot and two rates from 0 to 1, got \"{lines[i]}\"");
            rows.Add(new LevelRow(level, fields[1], won, threeStars));
        }
        if (rows.Count == 0)
            throw new InvalidDataException($"{path}: the table has no rows");
        return rows;
    }

    private static bool TryRate(string text, out double rate) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out rate) && rate >= 0 && rate <= 1;
}
