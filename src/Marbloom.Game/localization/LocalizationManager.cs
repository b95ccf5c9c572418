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

    private IReadOnlyDictionary<string, string> _translations = new Dictionary<string, string>(StringComparer.Ordinal);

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
        var language = Runtime.Language;
        var suffix = LocalizationSuffixes.For(language);
        if (suffix == LocalizationSuffixes.ENGLISH && language.Language != "en")
            Log.Message($"The game has no translations for the language {language.Tag}; it shows English (en) instead.");
        var resource = ResourceFor(suffix);
        if (!Runtime.Assets.Exists(resource))
        {
            Log.Error($"Translations not loaded: {resource} does not exist.");
            return;
        }

        string text;
        try
        {
            text = Runtime.Assets.ReadText(resource);
        }
        catch (IOException failure)
        {
            Log.Error($"Translations not loaded: {resource} is not a translation table ({failure.Message})");
            return;
        }

        var table = TranslationTable.Read(resource, text);
        _translations = table.Translations;
        if (table.Fault is not null)
        {
            Log.Error(table.Fault);
            return;
        }

        IsReady = true;
    }
}
