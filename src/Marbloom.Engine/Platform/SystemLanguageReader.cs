using System.Globalization;

namespace Marbloom.Engine.Platform;

/// <summary>
/// Finds the system language the way desktop programs do: the LANGUAGE priority list, then the locale variables from the
/// most to the least specific, then the user interface culture of the process. An entry that names no language ("C",
/// "POSIX", empty, malformed) is passed over for the next one.
/// </summary>
public static class SystemLanguageReader
{
    public const string LANGUAGE_LIST_VARIABLE = "LANGUAGE";

    public static readonly IReadOnlyList<string> LOCALE_VARIABLES = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The language of this process's environment, or <paramref name="overrideName"/> when one is given.</summary>
    public static SystemLanguage Read(string? overrideName = null) =>
        Read(overrideName, Environment.GetEnvironmentVariable, static () => CultureInfo.CurrentUICulture.Name);

    /// <summary>
    /// Reads through <paramref name="environment"/> and <paramref name="uiCultureName"/>, so a caller decides what the system
    /// says. The invariant culture's empty name, as in globalization-invariant mode, falls back to English.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="overrideName"/> is given but names no language.</exception>
    public static SystemLanguage Read(string? overrideName, Func<string, string?> environment, Func<string> uiCultureName)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(uiCultureName);
        if (overrideName is not null)
        {
            return SystemLanguage.TryParse(overrideName, out var chosen)
                ? chosen
                : throw new ArgumentException($"'{overrideName}' does not name a language (try a code such as de, pt-BR or zh-Hant).", nameof(overrideName));
        }

        foreach (var entry in (environment(LANGUAGE_LIST_VARIABLE) ?? string.Empty).Split(':'))
        {
            if (SystemLanguage.TryParse(entry, out var listed))
                return listed;
        }

        foreach (var variable in LOCALE_VARIABLES)
        {
            if (SystemLanguage.TryParse(environment(variable), out var set))
                return set;
        }

        return SystemLanguage.TryParse(uiCultureName(), out var culture) ? culture : SystemLanguage.English;
    }
}
