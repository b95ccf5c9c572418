using System.Globalization;
using System.Text.Json;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;

namespace Marbloom.Game.XSell;

/// <summary>
/// Reads a cross-promotion configuration into an <see cref="XSellInfo"/>. Keys match fields by exact name; other keys
/// are skipped; a missing key or an explicit null keeps the field's initial value. The answer comes from the network,
/// so what it may hold is bounded: past the bounds, a list keeps its first apps, a name is cut, and an app with an
/// over-long link or a negative weight is left out, so the rest of the configuration is still used. Each such change is
/// noted for the log.
/// </summary>
internal static class XSellJson
{
    public const int MAX_APPS = 16;
    public const int MAX_NAME_LENGTH = 100;
    public const int MAX_LINK_LENGTH = 2048;

    /// <param name="outOfBounds">What was cut or left out, in one line; null when the configuration was within its bounds.</param>
    public static XSellInfo Read(string json, out string? outOfBounds)
    {
        var notes = new List<string>();
        var info = StrictJsonReader.Read(json, "The configuration", Error, (ref StrictJsonReader reader) => ReadInfo(ref reader, notes));
        outOfBounds = notes.Count == 0 ? null : string.Join("; ", notes);
        return info;
    }

    private static XSellInfo ReadInfo(ref StrictJsonReader reader, List<string> notes)
    {
        var info = new XSellInfo();
        while (reader.NextProperty(out var key))
        {
            switch (key)
            {
                case "Name": info.Name = ReadName(ref reader, key, notes); break;
                case "IosApps": ReadApps(ref reader, key, ref info.IosApps, notes); break;
                case "AndroidApps": ReadApps(ref reader, key, ref info.AndroidApps, notes); break;
                default: reader.Skip(); break;
            }
        }

        return info;
    }

    private static void ReadApps(ref StrictJsonReader reader, string field, ref List<XSellApp> target, List<string> notes)
    {
        var passedOver = reader.ReadObjectsUpTo(field, (ref StrictJsonReader item, string path) => ReadApp(ref item, path, notes), ref target, MAX_APPS);
        if (passedOver > 0)
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"{field}: {passedOver} apps after the first {MAX_APPS} left out"));
    }

    /// <summary>The app, or null when it is left out.</summary>
    private static XSellApp? ReadApp(ref StrictJsonReader reader, string path, List<string> notes)
    {
        var app = new XSellApp();
        string? leftOut = null;
        while (reader.NextProperty(out var key))
        {
            var field = path + "." + key;
            switch (key)
            {
                case "Name": app.Name = ReadName(ref reader, field, notes); break;
                case "Probability":
                    reader.ReadInt(field, ref app.Probability, expected: "a whole number of percent points");
                    // A negative weight would move every later app's share of the draws.
                    if (app.Probability < 0)
                        leftOut ??= string.Create(CultureInfo.InvariantCulture, $"Probability {app.Probability} is negative");
                    break;
                case "IconLink": reader.ReadString(field, ref app.IconLink); leftOut ??= LinkFault(key, app.IconLink); break;
                case "AppLink": reader.ReadString(field, ref app.AppLink); leftOut ??= LinkFault(key, app.AppLink); break;
                default: reader.Skip(); break;
            }
        }

        if (leftOut is null)
            return app;
        notes.Add($"{path} left out: {leftOut}");
        return null;
    }

    private static string ReadName(ref StrictJsonReader reader, string field, List<string> notes)
    {
        var name = "";
        reader.ReadString(field, ref name);
        if (name.Length <= MAX_NAME_LENGTH)
            return name;
        notes.Add(string.Create(CultureInfo.InvariantCulture, $"{field} cut to {MAX_NAME_LENGTH} characters"));
        return ServerText.CutUnits(name, MAX_NAME_LENGTH);
    }

    // A cut link would lead somewhere else, so an app with one too long goes.
    private static string? LinkFault(string key, string link) =>
        link.Length <= MAX_LINK_LENGTH ? null : string.Create(CultureInfo.InvariantCulture, $"{key} longer than {MAX_LINK_LENGTH} characters");

    private static XSellFormatException Error(string message, JsonException? cause) =>
        cause is null ? new(message) : new(message, cause);
}
