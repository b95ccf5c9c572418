using System.Text.Json;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>
/// Reads the score server's answer into a <see cref="Player"/>. Keys match fields by exact, case-sensitive name; unknown
/// keys are skipped; a missing key or an explicit null keeps the field's initial value, so texts and lists are never null.
/// Written against <see cref="StrictJsonReader"/> so that each wrong type can be reported by its field's path, and so that
/// reading depends on no culture. Texts are cut to the limits of <see cref="ServerText"/> as they are read, and a list
/// longer than <see cref="ServerText.MAX_ROWS"/> refuses the answer, so nothing of unbounded size is kept or drawn.
/// </summary>
internal static class PlayerJson
{
    public static Player Read(string json) => StrictJsonReader.Read(json, "The player record", Error, ReadPlayer);

    private static Player ReadPlayer(ref StrictJsonReader reader)
    {
        var player = new Player();
        while (reader.NextProperty(out var key))
        {
            switch (key)
            {
                case "id": reader.ReadString(key, ref player.id); break;
                case "name": reader.ReadString(key, ref player.name); player.name = ServerText.CutName(player.name); break;
                case "country": reader.ReadString(key, ref player.country); player.country = ServerText.CutUnits(player.country, ServerText.MAX_COUNTRY_LENGTH); break;
                case "week": reader.ReadInt(key, ref player.week); break;
                case "premium": reader.ReadBool(key, ref player.premium); break;
                case "weekEnd": reader.ReadString(key, ref player.weekEnd); player.weekEnd = ServerText.CutUnits(player.weekEnd, ServerText.MAX_WEEK_END_LENGTH); break;
                case "thisWeekScore": reader.ReadInt(key, ref player.thisWeekScore); break;
                case "score1": reader.ReadInt(key, ref player.score1); break;
                case "score2": reader.ReadInt(key, ref player.score2); break;
                case "score3": reader.ReadInt(key, ref player.score3); break;
                case "score4": reader.ReadInt(key, ref player.score4); break;
                case "thisWeekRank": reader.ReadInt(key, ref player.thisWeekRank); break;
                case "allTimeScore": reader.ReadInt(key, ref player.allTimeScore); break;
                case "allTimeRank": reader.ReadInt(key, ref player.allTimeRank); break;
                case "thisWeekBest": reader.ReadObjects(key, ReadRow, ref player.thisWeekBest, ServerText.MAX_ROWS, "rows"); break;
                case "thisWeekNeighbors": reader.ReadObjects(key, ReadRow, ref player.thisWeekNeighbors, ServerText.MAX_ROWS, "rows"); break;
                case "previousWeekBest": reader.ReadObjects(key, ReadRow, ref player.previousWeekBest, ServerText.MAX_ROWS, "rows"); break;
                case "allTimeBest": reader.ReadObjects(key, ReadRow, ref player.allTimeBest, ServerText.MAX_ROWS, "rows"); break;
                default: reader.Skip(); break;
            }
        }

        return player;
    }

    private static RankEntry ReadRow(ref StrictJsonReader reader, string path)
    {
        var row = new RankEntry();
        while (reader.NextProperty(out var key))
        {
            var field = path + "." + key;
            switch (key)
            {
                case "name": reader.ReadString(field, ref row.name); row.name = ServerText.CutName(row.name); break;
                case "id": reader.ReadString(field, ref row.id); row.id = ServerText.CutUnits(row.id, ServerText.MAX_ID_LENGTH); break;
                case "score": reader.ReadInt(field, ref row.score); break;
                case "premium": reader.ReadBool(field, ref row.premium); break;
                case "country": reader.ReadString(field, ref row.country); row.country = ServerText.CutUnits(row.country, ServerText.MAX_COUNTRY_LENGTH); break;
                case "rank": reader.ReadInt(field, ref row.rank); break;
                default: reader.Skip(); break;
            }
        }

        return row;
    }

    private static PlayerFormatException Error(string message, JsonException? cause) =>
        cause is null ? new(message) : new(message, cause);
}
