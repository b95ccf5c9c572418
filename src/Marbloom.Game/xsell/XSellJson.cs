using System.Text;
using System.Text.Json;

namespace Marbloom.Game.XSell;

/// <summary>
/// Reads a cross-promotion configuration into an <see cref="XSellInfo"/>. Keys match fields by exact name; other keys
/// are skipped; a missing key or an explicit null keeps the field's initial value. The answer comes from the network,
/// so what it may hold is capped: a few apps per list, names and links of bounded length, no negative weights.
/// </summary>
internal static class XSellJson
{
    public const int MAX_APPS = 16;
    public const int MAX_NAME_LENGTH = 100;
    public const int MAX_LINK_LENGTH = 2048;

    public static XSellInfo Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new XSellFormatException($"The configuration must be a JSON object, found {Describe(reader.TokenType)}.");
            var info = ReadInfo(ref reader);
            // Reading past the object makes the reader reject anything but white space after it.
            reader.Read();
            return info;
        }
        catch (JsonException failure)
        {
            throw new XSellFormatException("The configuration is not valid JSON: " + failure.Message, failure);
        }
    }

    private static XSellInfo ReadInfo(ref Utf8JsonReader reader)
    {
        var info = new XSellInfo();
        while (NextProperty(ref reader, out var key))
        {
            switch (key)
            {
                case "Name": ReadString(ref reader, key, MAX_NAME_LENGTH, ref info.Name); break;
                case "IosApps": ReadApps(ref reader, key, ref info.IosApps); break;
                case "AndroidApps": ReadApps(ref reader, key, ref info.AndroidApps); break;
                default: reader.Skip(); break;
            }
        }

        return info;
    }

    private static void ReadApps(ref Utf8JsonReader reader, string field, ref List<XSellApp> target)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw WrongType(field, "an array", reader.TokenType);
        var apps = new List<XSellApp>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var path = $"{field}[{apps.Count}]";
            if (apps.Count == MAX_APPS)
                throw new XSellFormatException($"{field}: more than {MAX_APPS} apps.");
            if (reader.TokenType != JsonTokenType.StartObject)
                throw WrongType(path, "an object", reader.TokenType);
            apps.Add(ReadApp(ref reader, path));
        }

        target = apps;
    }

    private static XSellApp ReadApp(ref Utf8JsonReader reader, string path)
    {
        var app = new XSellApp();
        while (NextProperty(ref reader, out var key))
        {
            var field = path + "." + key;
            switch (key)
            {
                case "Name": ReadString(ref reader, field, MAX_NAME_LENGTH, ref app.Name); break;
                case "Probability": ReadWeight(ref reader, field, ref app.Probability); break;
                case "IconLink": ReadString(ref reader, field, MAX_LINK_LENGTH, ref app.IconLink); break;
                case "AppLink": ReadString(ref reader, field, MAX_LINK_LENGTH, ref app.AppLink); break;
                default: reader.Skip(); break;
            }
        }

        return app;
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

    private static void ReadString(ref Utf8JsonReader reader, string field, int maxLength, ref string target)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return;
        if (reader.TokenType != JsonTokenType.String)
            throw WrongType(field, "a string", reader.TokenType);
        var text = reader.GetString()!;
        target = text.Length <= maxLength ? text : throw new XSellFormatException($"{field}: longer than {maxLength} characters.");
    }

    private static void ReadWeight(ref Utf8JsonReader reader, string field, ref int target)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return;
        if (reader.TokenType != JsonTokenType.Number)
            throw WrongType(field, "a number", reader.TokenType);
        // A negative weight would move every later app's share of the draws; it is refused rather than guessed at.
        if (!reader.TryGetInt32(out var weight) || weight < 0)
            throw new XSellFormatException($"{field}: expected a whole number of percent points from 0 up, found {Encoding.UTF8.GetString(reader.ValueSpan)}.");
        target = weight;
    }

    private static XSellFormatException WrongType(string field, string expected, JsonTokenType found) =>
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
