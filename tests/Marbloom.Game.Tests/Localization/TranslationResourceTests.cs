/*
 * Compares the shipped translation files with the list in LocalizationSuffixes and with each
 * other, taking the English file as the reference for keys. Read parses a file directly, while the
 * theory also loads it through a real LocalizationManager, so the table served at run time is
 * checked against the file's own content.
 */
using System.Text.Json;
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Game.Localization;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Localization;

/// <summary>Checks the game's own translation resources in the repository's content folder.</summary>
public sealed class TranslationResourceTests
{
    public static TheoryData<string> Suffixes => [.. LocalizationSuffixes.All];

    private static LocalizationData Read(string suffix) =>
        JsonSerializer.Deserialize(
            File.ReadAllText(Path.Combine(RepositoryContent.Root, LocalizationManager.ResourceFor(suffix))),
            LocalizationJson.Default.LocalizationData)!;

    [Fact]
    public void There_are_fifteen_resources_and_no_others()
    {
        // Lists whatever is in the folder, so a stray file fails the test too. Both sides are
        // sorted because the directory listing has no guaranteed order.
        var files = Directory.GetFiles(Path.Combine(RepositoryContent.Root, "Translations")).Select(Path.GetFileName).Order(StringComparer.Ordinal);

        Assert.Equal(LocalizationSuffixes.All.Select(suffix => Path.GetFileName(LocalizationManager.ResourceFor(suffix))).Order(StringComparer.Ordinal), files);
        Assert.Equal(15, LocalizationSuffixes.All.Count());
    }

    [Theory]
    [MemberData(nameof(Suffixes))]
    public void Each_resource_loads_for_its_language_with_the_english_keys_and_a_text_for_each(string suffix)
    {
        // Dropping the underscore turns a suffix into a language name: "_zh-Hant" becomes
        // "zh-Hant".
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = RepositoryContent.Root, Language = suffix[1..] });
        var errors = new List<string>();
        runtime.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind == LogKind.Error)
                errors.Add(text);
        };

        var manager = runtime.CreateObject("localizer").AddComponent<LocalizationManager>();
        var items = Read(suffix).Items;

        Assert.Empty(errors);
        Assert.True(manager.IsReady);
        // Comparing sorted lists instead of sets makes a missing, an extra and a repeated key fail
        // alike, whatever the order in the file.
        Assert.Equal(Read("_en").Items.Select(item => item.Key).Order(StringComparer.Ordinal), items.Select(item => item.Key).Order(StringComparer.Ordinal));
        Assert.All(items, item => Assert.False(string.IsNullOrWhiteSpace(item.Value), $"{suffix}: \"{item.Key}\" has no text"));
        Assert.All(items, item => Assert.Equal(item.Value, manager.Translate(item.Key)));
        // Catches a file that is still in English. Single also requires the key to occur exactly
        // once in the English file.
        if (suffix != "_en")
            Assert.NotEqual(Read("_en").Items.Single(item => item.Key == "TapToPlay").Value, manager.Translate("TapToPlay"));
    }
}
