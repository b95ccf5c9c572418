using System.Diagnostics.CodeAnalysis;

namespace Marbloom.Engine.Platform;

/// <summary>
/// The language the player's system is set to, as a BCP-47 style tag of a language, an optional script and an optional
/// region ("en", "pt-BR", "zh-Hant-TW"). Variants, extensions, code sets and other modifiers are dropped: nothing the game
/// chooses depends on them.
/// </summary>
public sealed record SystemLanguage
{
    public static SystemLanguage English { get; } = new("en", null, null);

    private SystemLanguage(string language, string? script, string? region)
    {
        Language = language;
        Script = script;
        Region = region;
    }

    /// <summary>Lower-case ISO 639 code: "en", "zh".</summary>
    public string Language { get; }

    /// <summary>Title-case ISO 15924 code ("Hant", "Latn"), or null when the system named none.</summary>
    public string? Script { get; }

    /// <summary>Upper-case ISO 3166 code ("TW") or UN M.49 digits ("419"), or null when the system named none.</summary>
    public string? Region { get; }

    public string Tag => string.Join('-', new[] { Language, Script, Region }.Where(part => part is not null));

    /// <summary>
    /// Reads a POSIX locale name ("de_DE.UTF-8", "sr_RS@latin") or a BCP-47 tag ("zh-Hans", "pt-BR"). The names that stand
    /// for no language ("C", "POSIX", empty) and malformed ones give false. Purely string work, so it runs the same with or
    /// without the globalization data of the system.
    /// </summary>
    public static bool TryParse(string? name, [NotNullWhen(true)] out SystemLanguage? language)
    {
        language = LocaleName.TryRead(name, out var code, out var script, out var region) ? new SystemLanguage(code, script, region) : null;
        return language is not null;
    }

    public static SystemLanguage Parse(string name) =>
        TryParse(name, out var language) ? language : throw new FormatException($"'{name}' does not name a language.");

    public override string ToString() => Tag;
}
