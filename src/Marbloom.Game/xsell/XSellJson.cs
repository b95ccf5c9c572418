using System.Text.Json;
using Marbloom.Game.Frame;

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

    public static XSellInfo Read(string json) => StrictJsonReader.Read(json, "The configuration", Error, ReadInfo);

    private static XSellInfo ReadInfo(ref StrictJsonReader reader)
    {
        var info = new XSellInfo();
        while (reader.NextProperty(out var key))
        {
            switch (key)
            {
                case "Name": reader.ReadString(key, ref info.Name, MAX_NAME_LENGTH); break;
                case "IosApps": reader.ReadObjects(key, ReadApp, ref info.IosApps, MAX_APPS, "apps"); break;
                case "AndroidApps": reader.ReadObjects(key, ReadApp, ref info.AndroidApps, MAX_APPS, "apps"); break;
                default: reader.Skip(); break;
            }
        }

        return info;
    }

    private static XSellApp ReadApp(ref StrictJsonReader reader, string path)
    {
        var app = new XSellApp();
        while (reader.NextProperty(out var key))
        {
            var field = path + "." + key;
            switch (key)
            {
                case "Name": reader.ReadString(field, ref app.Name, MAX_NAME_LENGTH); break;
                // A negative weight would move every later app's share of the draws; it is refused rather than guessed at.
                case "Probability": reader.ReadInt(field, ref app.Probability, 0, "a whole number of percent points from 0 up"); break;
                case "IconLink": reader.ReadString(field, ref app.IconLink, MAX_LINK_LENGTH); break;
                case "AppLink": reader.ReadString(field, ref app.AppLink, MAX_LINK_LENGTH); break;
                default: reader.Skip(); break;
            }
        }

        return app;
    }

    private static XSellFormatException Error(string message, JsonException? cause) =>
        cause is null ? new(message) : new(message, cause);
}
