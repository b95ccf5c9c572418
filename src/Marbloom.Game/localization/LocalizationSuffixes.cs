using Marbloom.Engine.Platform;

namespace Marbloom.Game.Localization;

/// <summary>Which translation resource a system language reads: fifteen suffixes, English for every other language.</summary>
internal static class LocalizationSuffixes
{
    public const string ENGLISH = "_en";
    public const string SIMPLIFIED_CHINESE = "_zh-Hans";
    public const string TRADITIONAL_CHINESE = "_zh-Hant";

    private static readonly Dictionary<string, string> BY_LANGUAGE = new(StringComparer.Ordinal)
    {
        ["en"] = ENGLISH,
        ["da"] = "_da",
        ["nl"] = "_nl",
        ["fr"] = "_fr",
        ["de"] = "_de",
        ["it"] = "_it",
        ["ja"] = "_ja",
        ["ko"] = "_ko",
        ["pl"] = "_pl",
        ["pt"] = "_pt",
        ["ru"] = "_ru",
        ["es"] = "_es",
        ["tr"] = "_tr",
    };

    public static IEnumerable<string> All => BY_LANGUAGE.Values.Append(SIMPLIFIED_CHINESE).Append(TRADITIONAL_CHINESE);

    public static string For(SystemLanguage language)
    {
        ArgumentNullException.ThrowIfNull(language);
        return language.Language == "zh" ? ForChinese(language) : BY_LANGUAGE.GetValueOrDefault(language.Language, ENGLISH);
    }

    // Systems that name a region but no script still tell the script apart by where the region writes which.
    private static string ForChinese(SystemLanguage language) => language.Script switch
    {
        "Hans" => SIMPLIFIED_CHINESE,
        "Hant" => TRADITIONAL_CHINESE,
        _ => language.Region switch
        {
            "TW" or "HK" or "MO" => TRADITIONAL_CHINESE,
            "CN" or "SG" => SIMPLIFIED_CHINESE,
            _ => ENGLISH,
        },
    };
}
