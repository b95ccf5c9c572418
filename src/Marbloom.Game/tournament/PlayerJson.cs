using System.Text;
using System.Text.Json;

namespace Marbloom.Game.Tournament;

/// <summary>
/// Reads the score server's answer into a <see cref="Player"/>. Keys match fields by exact, case-sensitive name; unknown
/// keys are skipped; a missing key or an explicit null keeps the field's initial value, so texts and lists are never null.
/// Written against <see cref="Utf8JsonReader"/> so that each wrong type can be reported by its field's path, and so that
/// reading depends on no culture.
/// </summary>
internal static class PlayerJson
{
    public static Player Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new PlayerFormatException($"The player record must be a JSON object, found {Describe(reader.TokenType)}.");
            var player = ReadPlayer(ref reader);
            // Reading past the object makes the reader reject anything but white space after it.
            reader.Read();
            return player;
        }
        catch (JsonException failure)
        {
            throw new PlayerFormatException("The player record is not valid JSON: " + failure.Message, failure);
        }
    }

    private static Player ReadPlayer(ref Utf8JsonReader reader)
    {
        var player = new Player();
        while (NextProperty(ref reader, out var key))
        {
            switch (key)
            {
                case "id": ReadString(ref reader, key, ref player.id); break;
                case "name": ReadString(ref reader, key, ref player.name); break;
                case "country": ReadString(ref reader, key, ref player.country); break;
                case "week": ReadInt(ref reader, key, ref player.week); break;
                case "premium": ReadBool(ref reader, key, ref player.premium); break;
                case "weekEnd": ReadString(ref reader, key, ref player.weekEnd); break;
                case "thisWeekScore": ReadInt(ref reader, key, ref player.thisWeekScore); break;
                case "score1": ReadInt(ref reader, key, ref player.score1); break;
                case "score2": ReadInt(ref reader, key, ref player.score2); break;
                case "score3": ReadInt(ref reader, key, ref player.score3); break;
                case "score4": ReadInt(ref reader, key, ref player.score4); break;
                case "thisWeekRank": ReadInt(ref reader, key, ref player.thisWeekRank); break;
                case "allTimeScore": ReadInt(ref reader, key, ref player.allTimeScore); break;
                case "allTimeRank": ReadInt(ref reader, key, ref player.allTimeRank); break;
                case "thisWeekBest": ReadRows(ref reader, key, ref player.thisWeekBest); break;
                case "thisWeekNeighbors": ReadRows(ref reader, key, ref player.thisWeekNeighbors); break;
                case "previousWeekBest": ReadRows(ref reader, key, ref player.previousWeekBest); break;
                case "allTimeBest": ReadRows(ref reader, key, ref player.allTimeBest); break;
                default: reader.Skip(); break;
            }
        }

        return player;
    }

    private static RankEntry ReadRow(ref Utf8JsonReader reader, string path)
    {
        var row = new RankEntry();
        while (NextProperty(ref reader, out var key))
        {
            var field = path + "." + key;
            switch (key)
            {
                case "name": ReadString(ref reader, field, ref row.name); break;
                case "id": ReadString(ref reader, field, ref row.id); break;
                case "score": ReadInt(ref reader, field, ref row.score); break;
                case "premium": ReadBool(ref reader, field, ref row.premium); break;
                case "country": ReadString(ref reader, field, ref row.country); break;
                case "rank": ReadInt(ref reader, field, ref row.rank); break;
                default: reader.Skip(); break;
            }
        }

        return row;
    }

    /// <summary>Moves to the next key of the current object and onto its value; false at the object's end.</summary>
    private static bool NextProperty(ref Utf8JsonReader reader, out string key)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            key = "";
            return false;
        }

        key = reader.GetString()!;
        reader.Read();
        return true;
    }

    private static void ReadString(ref Utf8JsonReader reader, string field, ref string target)
    {
        if (reader.TokenType == JsonTokenType.String)
            target = reader.GetString()!;
        else if (reader.TokenType != JsonTokenType.Null)
            throw WrongType(field, "a string", reader.TokenType);
    }

    private static void ReadInt(ref Utf8JsonReader reader, string field, ref int target)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (!reader.TryGetInt32(out target))
                throw new PlayerFormatException($"{field}: expected a 32-bit integer, found {Encoding.UTF8.GetString(reader.ValueSpan)}.");
        }
        else if (reader.TokenType != JsonTokenType.Null)
        {
            throw WrongType(field, "a number", reader.TokenType);
        }
    }

    private static void ReadBool(ref Utf8JsonReader reader, string field, ref bool target)
    {
        if (reader.TokenType is JsonTokenType.True or JsonTokenType.False)
            target = reader.GetBoolean();
        else if (reader.TokenType != JsonTokenType.Null)
            throw WrongType(field, "true or false", reader.TokenType);
    }

    private static void ReadRows(ref Utf8JsonReader reader, string field, ref List<RankEntry> target)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw WrongType(field, "an array", reader.TokenType);
        var rows = new List<RankEntry>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var path = $"{field}[{rows.Count}]";
            // A null row has no place to number, so unlike a null field it is not taken as missing.
            if (reader.TokenType != JsonTokenType.StartObject)
                throw WrongType(path, "an object", reader.TokenType);
            rows.Add(ReadRow(ref reader, path));
        }

        target = rows;
    }

    private static PlayerFormatException WrongType(string field, string expected, JsonTokenType found) =>
        new($"{field}: expected {expected}, found {Describe(found)}.");

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };
}
