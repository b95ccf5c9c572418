/*
 * Pins down how SystemLanguage turns POSIX locale names and language tags into a normalised tag of
 * language, script and region. Parse and TryParse are two ways into the same rules: for a name
 * without a language one throws FormatException and the other returns false with null. Equality
 * follows the normalised tag, not the text that was parsed.
 */
using Marbloom.Engine.Platform;

namespace Marbloom.Engine.Tests.Platform;

public sealed class SystemLanguageTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("zh_TW", "zh-TW")]
    [InlineData("zh_Hant", "zh-Hant")]
    [InlineData("zh-Hans", "zh-Hans")]
    [InlineData("ZH-hant-tw", "zh-Hant-TW")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("sr_RS@latin", "sr-Latn-RS")]
    [InlineData("sr@latin", "sr-Latn")]
    [InlineData("sr-Cyrl-RS@latin", "sr-Cyrl-RS")]
    [InlineData("de_DE@euro", "de-DE")]
    [InlineData("es-419", "es-419")]
    [InlineData("en-US-u-ca-gregory", "en-US")]
    [InlineData("ca-ES-valencia", "ca-ES")]
    [InlineData(" fil_PH.utf8 ", "fil-PH")]
    public void Locale_names_and_tags_become_language_script_and_region(string name, string tag)
    {
        var language = SystemLanguage.Parse(name);

        Assert.Equal(tag, language.Tag);
        Assert.Equal(tag, language.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("C")]
    [InlineData("C.UTF-8")]
    [InlineData("POSIX")]
    [InlineData("und")]
    [InlineData("e")]
    [InlineData("english")]
    [InlineData("12_DE")]
    [InlineData("_DE")]
    public void Names_that_stand_for_no_language_are_refused(string? name)
    {
        Assert.False(SystemLanguage.TryParse(name, out var language));
        Assert.Null(language);
    }

    [Fact]
    public void Equal_tags_are_equal_languages()
    {
        Assert.Equal(SystemLanguage.Parse("en"), SystemLanguage.English);
        Assert.Equal(SystemLanguage.Parse("zh_TW.Big5"), SystemLanguage.Parse("zh-tw"));
        // Both are Chinese, yet a script is not inferred from a region, so the tags differ.
        Assert.NotEqual(SystemLanguage.Parse("zh-Hant"), SystemLanguage.Parse("zh-TW"));
        Assert.Throws<FormatException>(() => SystemLanguage.Parse("C"));
    }
}
