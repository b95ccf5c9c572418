namespace Marbloom.Engine.Text;

/// <summary>A writing system the fallback chain should cover, the fontconfig language that asks for it, and a letter that proves a face covers it.</summary>
internal readonly record struct ScriptProbe(string Language, int Codepoint)
{
    public static IReadOnlyList<ScriptProbe> All { get; } =
    [
        new("en", 'A'),
        new("el", 0x03A9),
        new("ru", 0x0416),
        new("ja", 0x3042),
        new("ko", 0xD55C),
        new("zh-cn", 0x6C49),
        new("zh-tw", 0x6F22),
        new("th", 0x0E01),
        new("ar", 0x0628),
        new("he", 0x05D0),
        new("hi", 0x0915),
    ];

    /// <summary>Maps a game language code (en, zh-Hans, zh-Hant, pt-BR…) to the language fontconfig knows.</summary>
    public static string ToFontconfigLanguage(string language)
    {
        var lower = language.Trim().ToLowerInvariant().Replace('_', '-');
        return lower switch
        {
            "zh-hans" or "zh-cn" or "zh-sg" or "zh" => "zh-cn",
            "zh-hant" or "zh-tw" or "zh-hk" or "zh-mo" => "zh-tw",
            _ => lower.Split('-')[0],
        };
    }
}
