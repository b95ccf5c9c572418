/*
 * Checks how FontLocator picks font files: it asks fontconfig's match command for each language,
 * builds a chain of faces from the answers and records the languages left uncovered. The tests use
 * the fonts installed on the machine, so the CJK asserts run only where TestFonts found such a
 * font.
 */
using Marbloom.Engine.Text;
using Xunit.Abstractions;

namespace Marbloom.Engine.Tests.Text;

public sealed class FontLocatorTests(ITestOutputHelper output)
{
    [Fact]
    public void The_system_chain_covers_latin_greek_cyrillic_and_cjk_in_collection_faces()
    {
        var chain = new FontLocator().BuildFallbackChain(preferredLanguage: "zh-Hant");
        output.WriteLine(chain.Describe());

        // The primary face alone must cover all three scripts, so that ordinary text does not mix
        // fonts.
        Assert.True(chain.Faces[0].HasGlyph('A') && chain.Faces[0].HasGlyph('Ω') && chain.Faces[0].HasGlyph('Ж'));
        Assert.StartsWith($"Font: primary {chain.Faces[0].Path}", chain.Describe(), StringComparison.Ordinal);
        Assert.DoesNotContain("en", chain.UncoveredLanguages);
        if (TestFonts.Cjk is null)
        {
            output.WriteLine(TestFonts.NO_CJK_MESSAGE);
            return;
        }

        Assert.DoesNotContain(chain.UncoveredLanguages, language => language is "ja" or "ko" or "zh-cn" or "zh-tw");
        var cjk = chain.Faces.First(face => face.HasGlyph('漢'));
        // A collection file holds several faces, so the index has to agree as well as the path.
        // "zh-Hant" as preferred language must lead to the face that fontconfig gives for zh-tw.
        Assert.Equal(new FontLocator().Match("sans:lang=zh-tw"), new FontSource(cjk.Path, cjk.Index));
        Assert.Contains(cjk.Path, chain.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_configured_file_is_the_primary_face()
    {
        var configured = new FontSource(TestFonts.Latin.Path);

        var chain = new FontLocator().BuildFallbackChain(configured);

        Assert.Equal(configured, chain.Sources[0]);
        // A configured file that is missing is an error. The chain must not quietly continue with
        // a system font.
        Assert.Throws<FileNotFoundException>(() => new FontLocator().BuildFallbackChain(new FontSource("/no/such/font.ttf")));
    }

    /// <summary>
    /// The first command cannot be started. The second is the Unix tool that succeeds and prints
    /// nothing, so there is no answer to parse.
    /// </summary>
    [Theory]
    [InlineData("no-such-fc-match-command")]
    [InlineData("true")]
    public void Without_answers_from_fontconfig_the_chain_falls_back_to_the_known_latin_font(string command)
    {
        var locator = new FontLocator(command);

        var chain = locator.BuildFallbackChain();

        Assert.Null(locator.Match("sans:lang=en"));
        Assert.Equal(FontLocator.FALLBACK_PRIMARY_PATH, Assert.Single(chain.Faces).Path);
        Assert.Contains("ja", chain.UncoveredLanguages);
        // Failing to start the command must leave exactly one problem, and it has to name the
        // command.
        if (command != "true")
            Assert.Contains(command, Assert.Single(chain.Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void A_family_is_found_by_name_and_an_unknown_one_is_not_substituted()
    {
        var locator = new FontLocator();

        var found = locator.FindFamily("dejavu sans");

        Assert.NotNull(found);
        Assert.True(FontFace.Load(found.Value.Path, found.Value.FaceIndex).HasGlyph('A'));
        // Fontconfig normally answers an unknown family with its closest substitute, so FindFamily
        // has to compare the name it gets back and return null here.
        Assert.Null(locator.FindFamily("Marbloom No Such Family"));
    }
}
