using System.Globalization;
using Marbloom.Engine;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The local player's record with the four leaderboards, as the score server answers. Members carry the JSON keys' exact
/// names. A record is read once, numbered once by <see cref="UpdateRanks"/> and then only read.
/// </summary>
public sealed class Player
{
    /// <summary>How the server writes <see cref="weekEnd"/>, e.g. "2019-06-02-23-59+02:00".</summary>
    public const string WEEK_END_FORMAT = "yyyy-MM-dd-HH-mmzzz";

    public string id = "";
    public string name = "";
    public string country = "";
    public int week;
    public bool premium;
    public string weekEnd = "";
    public int thisWeekScore;
    public int score1;
    public int score2;
    public int score3;
    public int score4;
    public int thisWeekRank;
    public int allTimeScore;
    public int allTimeRank;
    public List<RankEntry> thisWeekBest = [];
    public List<RankEntry> thisWeekNeighbors = [];
    public List<RankEntry> previousWeekBest = [];
    public List<RankEntry> allTimeBest = [];

    /// <summary>The parsed <see cref="weekEnd"/>, fixed by the first call of <see cref="SecondsToEnd"/> that can parse it.</summary>
    private DateTimeOffset? _weekEnd;

    /// <summary>Reads a score server answer.</summary>
    /// <exception cref="PlayerFormatException">The answer is not a JSON object, or a field has the wrong JSON type.</exception>
    public static Player Parse(string json) => PlayerJson.Read(json);

    /// <summary>
    /// Seconds from the device clock's now until the week ends, rounded half to even and limited to the 32-bit range;
    /// negative once the week is over. Without a week end it is <see cref="int.MinValue"/>: the week counts as over.
    /// </summary>
    public int SecondsToEnd()
    {
        // A non-empty week end that does not fit the form leaves the week end unset, which reads as the week being over,
        // rather than failing the screen that shows the countdown; the server always sends the form.
        if (_weekEnd is null && !string.IsNullOrEmpty(weekEnd) &&
            DateTimeOffset.TryParseExact(weekEnd, WEEK_END_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
        {
            _weekEnd = parsed;
        }

        if (_weekEnd is not { } end)
            return int.MinValue;

        // Both moments carry their offsets, so the difference is the same in the device's local time as in UTC.
        var seconds = (float)(end - Runtime.Current.DeviceClock.GetUtcNow()).TotalSeconds;
        var rounded = MathF.Round(seconds, MidpointRounding.ToEven);
        if (rounded >= 2147483648f)
            return int.MaxValue;
        if (rounded <= -2147483648f)
            return int.MinValue;
        return (int)rounded;
    }

    /// <summary>
    /// Numbers the leaderboards from their row order: the three lists of leaders count from 1; in the neighbours the
    /// player's own row gets <see cref="thisWeekRank"/>, the first row otherwise the rank above it and any other row the rank below.
    /// </summary>
    public void UpdateRanks()
    {
        NumberFromOne(thisWeekBest);
        for (var j = 0; j < thisWeekNeighbors.Count; j++)
        {
            var row = thisWeekNeighbors[j];
            row.rank = string.Equals(row.id, id, StringComparison.Ordinal) ? thisWeekRank
                : j == 0 ? thisWeekRank - 1
                : thisWeekRank + 1;
        }

        NumberFromOne(previousWeekBest);
        NumberFromOne(allTimeBest);
    }

    private static void NumberFromOne(List<RankEntry> rows)
    {
        for (var i = 0; i < rows.Count; i++)
            rows[i].rank = i + 1;
    }
}
