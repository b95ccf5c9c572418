using System.Globalization;
using Marbloom.ScoreServer.Ranking;
using StackExchange.Redis;

namespace Marbloom.ScoreServer.Storage.Redis;

/// <summary>
/// One entry of the Redis boards' stream: a submission that moved a player on a board or changed how its rows are
/// shown, with the player's board keys before and after (null when off the board or not moved) and its shown row
/// after. <see cref="Week"/> is the week of the week board it moved on, 0 when it moved on none.
/// </summary>
internal sealed record RedisBoardChange(long Number, string Id, ShownRow Shown, RankKey? AllTimeBefore, RankKey? AllTimeAfter, int Week, RankKey? WeekBefore, RankKey? WeekAfter)
{
    /// <summary>Longest field value an entry may carry: the longest is a board member.</summary>
    private const int MAX_VALUE_LENGTH = 256;

    /// <summary>Parses one entry as XRANGE gives it: its id ("number-0") and its fields and values.</summary>
    /// <exception cref="ScoreDatabaseException">The entry is not one the submission script writes.</exception>
    public static RedisBoardChange Parse(RedisResult entry)
    {
        var parts = (RedisResult[]?)entry;
        if (parts is not [var idPart, var fieldsPart])
            throw Broken("an entry that is not an id and its fields");
        var entryId = (string?)idPart ?? "";
        var dash = entryId.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || !long.TryParse(entryId.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            throw Broken($"an entry id \"{Clip(entryId)}\"");
        var values = (RedisValue[]?)fieldsPart ?? [];
        string? id = null, name = null, country = null, premium = null, publicId = null;
        string? allTimeOld = null, allTimeNew = null, weekOld = null, weekNew = null;
        int allTimeOldScore = 0, allTimeScore = 0, weekOldScore = 0, weekScore = 0, week = 0;
        for (var i = 0; i + 1 < values.Length; i += 2)
        {
            var value = (string?)values[i + 1] ?? "";
            if (value.Length > MAX_VALUE_LENGTH)
                throw Broken($"entry {number}: a value of {value.Length} characters");
            switch ((string?)values[i])
            {
                case "id": id = value; break;
                case "name": name = value; break;
                case "country": country = value; break;
                case "premium": premium = value; break;
                case "public": publicId = value; break;
                case "a_old": allTimeOld = value; break;
                case "a_old_score": allTimeOldScore = Score(number, value); break;
                case "a_new": allTimeNew = value; break;
                case "a_score": allTimeScore = Score(number, value); break;
                case "w_old": weekOld = value; break;
                case "w_old_score": weekOldScore = Score(number, value); break;
                case "w_new": weekNew = value; break;
                case "w_score": weekScore = Score(number, value); break;
                case "week": week = Score(number, value); break;
            }
        }

        if (id is null || name is null || country is null || premium is null || publicId is null)
            throw Broken($"entry {number} without the player's id or shown fields");
        return new RedisBoardChange(number, id, ShownRow.Of(name, premium == "1", country, publicId),
            Key(number, allTimeOld, allTimeOldScore), Key(number, allTimeNew, allTimeScore),
            weekNew is null ? 0 : week, Key(number, weekOld, weekOldScore), Key(number, weekNew, weekScore));
    }

    private static RankKey? Key(long number, string? member, int score)
    {
        if (member is null)
            return null;
        return RedisBoardMember.KeyOf(member, score) ?? throw Broken($"entry {number}: a board member \"{Clip(member)}\"");
    }

    private static int Score(long number, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score)
            ? score
            : throw Broken($"entry {number}: a score \"{Clip(value)}\"");

    private static string Clip(string value) => value.Length <= 64 ? value : value[..64] + "...";

    private static ScoreDatabaseException Broken(string what) =>
        new($"The Redis boards' stream \"{RedisScoreStore.CHANGES}\" holds {what}.");
}
