using System.Text.Json;
using Marbloom.Engine.Core;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Localization;

/// <summary>
/// The table of translated texts for the system language, loaded once when the manager is created. A resource that is
/// missing or malformed is logged and leaves the table with whatever was read before the fault, so the game still shows
/// the keys themselves instead of failing.
/// </summary>
public sealed class LocalizationManager : Component
{
    public const string RESOURCE_PATH = "Translations/Localizable";

    // The resources are plain files in the content folder, so their names need the extension the resource path leaves out.
    private const string RESOURCE_EXTENSION = ".json";

    private Dictionary<string, string> _translations = new(StringComparer.Ordinal);

    /// <summary>True once a resource has been read to its end without a fault.</summary>
    public bool IsReady { get; private set; }

    public static string ResourceFor(string suffix) => RESOURCE_PATH + suffix + RESOURCE_EXTENSION;

    /// <summary>The text stored for <paramref name="key"/> (case-sensitive), or the key itself when there is none.</summary>
    public string Translate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _translations.GetValueOrDefault(key, key);
    }

    protected override void OnCreate()
    {
        Globals.Localizer = this;
        LoadLocalizations();
    }

    private void LoadLocalizations()
    {
        _translations = new Dictionary<string, string>(StringComparer.Ordinal);
        var resource = ResourceFor(FindLocalizationCode());
        if (!Runtime.Assets.Exists(resource))
        {
            Log.Error($"Translations not loaded: {resource} does not exist.");
            return;
        }

        LocalizationData? data;
        try
        {
            data = JsonSerializer.Deserialize(Runtime.Assets.ReadText(resource), LocalizationJson.Default.LocalizationData);
        }
        catch (Exception failure) when (failure is JsonException or IOException)
        {
            Log.Error($"Translations not loaded: {resource} is not a translation table ({failure.Message})");
            return;
        }

        if (data is null)
        {
            Log.Error($"Translations not loaded: {resource} holds null instead of a translation table.");
            return;
        }

        // The reader checks each item's members but not that an item is there at all.
        for (var i = 0; i < data.Items.Count; i++)
        {
            if (data.Items[i] is null)
            {
                Log.Error($"Translations not loaded: {resource} is not a translation table (\"Items\"[{i}] is null, not an item).");
                return;
            }
        }

        foreach (var item in data.Items)
        {
            if (!_translations.TryAdd(item.Key, item.Value))
            {
                Log.Error($"Translations partly loaded: {resource} repeats the key \"{item.Key}\"; it and the items after it are left out.");
                return;
            }
        }

        IsReady = true;
    }

    private string FindLocalizationCode() => LocalizationSuffixes.For(Runtime.Language);
}
