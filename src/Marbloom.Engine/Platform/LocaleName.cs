namespace Marbloom.Engine.Platform;

/// <summary>
/// Splits a locale name into language, script and region. POSIX names look like language_REGION.codeset@modifier, BCP-47
/// tags like language-Script-REGION-variant; both are read by the same subtag rules, with '_' and '-' alike.
/// </summary>
internal static class LocaleName
{
    // glibc writes the script of a few locales as a modifier instead of a subtag.
    private static readonly Dictionary<string, string> SCRIPT_MODIFIERS = new(StringComparer.OrdinalIgnoreCase)
    {
        ["latin"] = "Latn",
        ["cyrillic"] = "Cyrl",
        ["devanagari"] = "Deva",
    };

    public static bool TryRead(string? name, out string language, out string? script, out string? region)
    {
        language = string.Empty;
        script = null;
        region = null;
        var rest = name?.Trim() ?? string.Empty;
        var modifier = CutAt(ref rest, '@');
        CutAt(ref rest, '.');
        if (rest.Equals("C", StringComparison.OrdinalIgnoreCase) || rest.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
            return false;

        var subtags = rest.Split('-', '_');
        if (!IsLanguage(subtags[0]))
            return false;
        language = subtags[0].ToLowerInvariant();
        foreach (var subtag in subtags.Skip(1))
        {
            if (script is null && region is null && subtag.Length == 4 && subtag.All(char.IsAsciiLetter))
                script = char.ToUpperInvariant(subtag[0]) + subtag[1..].ToLowerInvariant();
            else if (region is null && IsRegion(subtag))
                region = subtag.ToUpperInvariant();
            else
                break;
        }

        if (script is null && modifier is not null)
            script = SCRIPT_MODIFIERS.GetValueOrDefault(modifier);
        return true;
    }

    /// <summary>Removes the part from <paramref name="separator"/> on and returns what followed it, or null without one.</summary>
    private static string? CutAt(ref string text, char separator)
    {
        var at = text.IndexOf(separator, StringComparison.Ordinal);
        if (at < 0)
            return null;
        var after = text[(at + 1)..];
        text = text[..at];
        return after;
    }

    // "und" is the tag for an undetermined language: as good as none.
    private static bool IsLanguage(string subtag) =>
        subtag.Length is 2 or 3 && subtag.All(char.IsAsciiLetter) && !subtag.Equals("und", StringComparison.OrdinalIgnoreCase);

    private static bool IsRegion(string subtag) =>
        (subtag.Length == 2 && subtag.All(char.IsAsciiLetter)) || (subtag.Length == 3 && subtag.All(char.IsAsciiDigit));
}
