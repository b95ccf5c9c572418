/*
 * Checks the path from environment variables to a resource suffix: SystemLanguageReader turns the
 * variables into a language, and LocalizationSuffixes maps that to one of the shipped translations
 * or to English. Each row gives the expected suffix and then the variables as NAME=value pairs, so
 * the real environment of the machine is not consulted.
 */
using Marbloom.Engine.Platform;
using Marbloom.Game.Localization;

namespace Marbloom.Game.Tests.Localization;

public sealed class LocalizationSuffixTests
{
    /// <summary>
    /// LANGUAGE wins over LANG unless it is empty, and a value of C is passed over. For Chinese a
    /// script decides before the region, so zh-Hant-CN is traditional; without a script TW, HK and
    /// MO give traditional, CN and SG simplified, and a bare zh or another region gives English.
    /// </summary>
    [Theory]
    [InlineData("_de", "LANGUAGE=de:en", "LANG=fr_FR.UTF-8")]
    [InlineData("_fr", "LANGUAGE=", "LANG=fr_FR.UTF-8")]
    [InlineData("_ja", "LC_ALL=C", "LANG=ja_JP.UTF-8")]
    [InlineData("_zh-Hant", "LANG=zh_TW.UTF-8")]
    [InlineData("_zh-Hant", "LANG=zh_HK")]
    [InlineData("_zh-Hant", "LANG=zh_MO")]
    [InlineData("_zh-Hant", "LANG=zh_Hant")]
    [InlineData("_zh-Hant", "LANGUAGE=zh-Hant-CN")]
    [InlineData("_zh-Hans", "LANG=zh_SG")]
    [InlineData("_zh-Hans", "LANG=zh_CN.GB18030")]
    [InlineData("_zh-Hans", "LANGUAGE=zh-Hans")]
    [InlineData("_zh-Hans", "LANGUAGE=zh-Hans-HK")]
    [InlineData("_en", "LANG=zh")]
    [InlineData("_en", "LANG=zh_US")]
    [InlineData("_en", "LANG=sv_SE.UTF-8")]
    [InlineData("_en", "LANG=C")]
    [InlineData("_en", "LANG=")]
    [InlineData("_en", "LANG=en_GB.UTF-8")]
    [InlineData("_pt", "LANG=pt_BR")]
    [InlineData("_pt", "LANG=pt_PT.UTF-8")]
    [InlineData("_en", "LANG=sr@latin")]
    [InlineData("_da", "LANG=da_DK.UTF-8")]
    [InlineData("_nl", "LANG=nl_BE.UTF-8")]
    [InlineData("_it", "LANG=it_IT")]
    [InlineData("_ko", "LANG=ko_KR.UTF-8")]
    [InlineData("_pl", "LANG=pl_PL")]
    [InlineData("_ru", "LANG=ru_UA")]
    [InlineData("_es", "LANG=es_MX")]
    [InlineData("_tr", "LANG=tr_TR.ISO-8859-9")]
    public void The_system_language_chooses_one_of_fifteen_resources_and_english_otherwise(string suffix, params string[] variables)
    {
        // "LANG=" yields a variable that is set but empty, while one that isn't listed reads as
        // null.
        var environment = variables.Select(pair => pair.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);

        // The process culture is left out: with no usable variable the language is English, as in invariant mode.
        var language = SystemLanguageReader.Read(null, environment.GetValueOrDefault, () => string.Empty);

        Assert.Equal(suffix, LocalizationSuffixes.For(language));
    }
}
