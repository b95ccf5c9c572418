/*
 * Checks how the engine picks its language: an override wins, then the environment variables are
 * searched, then the user interface culture, and English is the last resort. The private helper
 * hands the reader an invented environment and culture, so those results do not depend on the
 * machine. The last test goes through Runtime instead and compares its default with what the
 * parameterless Read gives.
 */
using Marbloom.Engine.Platform;

namespace Marbloom.Engine.Tests.Platform;

public sealed class SystemLanguageReaderTests
{
    /// <summary>Reads "NAME=value" pairs as the whole environment, with the user interface culture given apart.</summary>
    private static SystemLanguage Read(string? overrideName, string uiCulture, params string[] variables)
    {
        // Splitting into at most two parts keeps a later '=' inside the value. A pair without '='
        // fails here on pair[1], and a repeated name fails in ToDictionary.
        var environment = variables.Select(pair => pair.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);
        // GetValueOrDefault answers null for a name not in the dictionary, which stands for an
        // unset variable.
        return SystemLanguageReader.Read(overrideName, environment.GetValueOrDefault, () => uiCulture);
    }

    /// <summary>
    /// Empty values, C and POSIX name no language, so the search moves on instead of stopping:
    /// "C:POSIX::nl_BE:en" passes three entries and gives nl-BE, and LC_ALL=C.UTF-8 gives way to
    /// LANG.
    /// </summary>
    [Theory]
    [InlineData("de", "LANGUAGE=de:en", "LANG=fr_FR.UTF-8")]
    [InlineData("nl-BE", "LANGUAGE=C:POSIX::nl_BE:en", "LANG=fr_FR.UTF-8")]
    [InlineData("fr-FR", "LANGUAGE=", "LANG=fr_FR.UTF-8")]
    [InlineData("ja-JP", "LC_ALL=ja_JP.UTF-8", "LC_MESSAGES=ko_KR.UTF-8", "LANG=fr_FR.UTF-8")]
    [InlineData("ko-KR", "LC_MESSAGES=ko_KR.UTF-8", "LANG=fr_FR.UTF-8")]
    [InlineData("fr-FR", "LC_ALL=C", "LC_MESSAGES=POSIX", "LANG=fr_FR.UTF-8")]
    [InlineData("sr-Latn-RS", "LC_ALL=C.UTF-8", "LANG=sr_RS@latin")]
    [InlineData("it-IT", "LANG=C")]
    [InlineData("it-IT")]
    public void The_first_variable_that_names_a_language_wins_in_desktop_order(string tag, params string[] variables)
    {
        Assert.Equal(tag, Read(null, "it-IT", variables).Tag);
    }

    [Theory]
    [InlineData("")]
    [InlineData("C")]
    [InlineData("not a culture")]
    public void Without_variables_or_a_named_culture_the_language_is_english(string uiCulture)
    {
        Assert.Equal(SystemLanguage.English, Read(null, uiCulture, "LANG=", "LC_ALL=POSIX"));
    }

    [Fact]
    public void An_override_wins_over_everything_the_system_says()
    {
        Assert.Equal("zh-Hant", Read("zh_Hant", "de-DE", "LANGUAGE=de", "LC_ALL=de_DE.UTF-8").Tag);
        // An override that cannot be parsed throws and does not fall back to the usable de-DE
        // culture.
        var refused = Assert.Throws<ArgumentException>(() => Read("klingon", "de-DE"));
        Assert.Contains("'klingon'", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_runtime_takes_its_language_from_its_options()
    {
        Assert.Equal("pt-BR", new Runtime(new RuntimeOptions { Language = "pt_BR" }).Language.Tag);
        Assert.Equal(SystemLanguageReader.Read(), new Runtime().Language);
    }
}
