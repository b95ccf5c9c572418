using System.Text.Json;

namespace Marbloom.Game.Localization;

/// <summary>
/// The texts of one translation resource by key, and the fault that stopped its reading, if any. Reading never throws
/// for what the text holds: a fault keeps the items read before it, so the game still shows keys instead of failing.
/// </summary>
public sealed class TranslationTable
{
    private TranslationTable(Dictionary<string, string> translations, string? fault)
    {
        Translations = translations;
        Fault = fault;
    }

    public IReadOnlyDictionary<string, string> Translations { get; }

    /// <summary>The log line naming what was wrong and where; null when the resource was read to its end.</summary>
    public string? Fault { get; }

    /// <summary>Reads the text of a resource; <paramref name="resource"/> names it in the fault.</summary>
    public static TranslationTable Read(string resource, string json)
    {
        ArgumentNullException.ThrowIfNull(resource);
        ArgumentNullException.ThrowIfNull(json);
        var translations = new Dictionary<string, string>(StringComparer.Ordinal);
        LocalizationData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, LocalizationJson.Default.LocalizationData);
        }
        catch (JsonException failure)
        {
            return new(translations, $"Translations not loaded: {resource} is not a translation table ({failure.Message})");
        }

        if (data is null)
            return new(translations, $"Translations not loaded: {resource} holds null instead of a translation table.");

        // The reader checks each item's members but not that an item is there at all.
        for (var i = 0; i < data.Items.Count; i++)
        {
            if (data.Items[i] is null)
                return new(translations, $"Translations not loaded: {resource} is not a translation table (\"Items\"[{i}] is null, not an item).");
        }

        foreach (var item in data.Items)
        {
            if (!translations.TryAdd(item.Key, item.Value))
                return new(translations, $"Translations partly loaded: {resource} repeats the key \"{item.Key}\"; it and the items after it are left out.");
        }

        return new(translations, null);
    }
}
