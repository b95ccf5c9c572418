/*
 * Looks up every character of the translations in the font chain built from the fonts installed on
 * the machine, so the result depends on that machine as well as on the resources.
 */
using System.Text;
using System.Text.Json;
using Marbloom.Engine.Text;
using Marbloom.Game.Localization;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Localization;

/// <summary>Guards against a translation that the system's fonts would draw as missing-glyph boxes.</summary>
public sealed class TranslationGlyphTests
{
    [Fact]
    public void The_system_font_chain_draws_every_letter_of_every_translation()
    {
        var font = new FontLocator().BuildFallbackChain().CreateFont("system", new GlyphAtlas());
        // Gaps are collected over all languages before the assert, so one failing run names them
        // all.
        var missing = new List<string>();

        foreach (var suffix in LocalizationSuffixes.All)
        {
            var json = File.ReadAllText(Path.Combine(RepositoryContent.Root, LocalizationManager.ResourceFor(suffix)));
            foreach (var item in JsonSerializer.Deserialize(json, LocalizationJson.Default.LocalizationData)!.Items)
            {
                // Walks code points rather than chars, so a character beyond the first plane is
                // looked up whole and not as two surrogates.
                foreach (var rune in item.Value.EnumerateRunes())
                {
                    if (!Rune.IsWhiteSpace(rune) && !font.HasGlyph(rune.Value))
                        missing.Add($"{suffix} {item.Key}: U+{rune.Value:X4} '{rune}'");
                }
            }
        }

        Assert.True(missing.Count == 0, "No installed font draws these (see tools/setup.sh):\n" + string.Join('\n', missing));
    }
}
