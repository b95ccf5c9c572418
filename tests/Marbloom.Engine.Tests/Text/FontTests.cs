/*
 * Checks Font, which puts a chain of faces and a glyph atlas behind one interface. A character is
 * looked up along the chain, falls back to the primary face when no face has it, and advances by a
 * whole number of pixels. LatinOnly gives a font without CJK glyphs for the missing-glyph cases,
 * and WithFallbacks adds the faces behind the primary one.
 */
using Marbloom.Engine.Text;
using Xunit.Abstractions;

namespace Marbloom.Engine.Tests.Text;

public sealed class FontTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(12)]
    [InlineData(17)]
    [InlineData(40)]
    public void Advances_are_whole_pixels_rounded_from_the_face(int size)
    {
        var font = TestFonts.LatinOnly();

        foreach (var letter in "Hil W.")
        {
            var advance = font.GetAdvance(letter, size);
            Assert.True(advance > 0, $"'{letter}' at {size} px advances {advance}");
            // Halves round away from zero: 6.5 becomes 7, where the default of MathF.Round would
            // give 6 and shift the text.
            Assert.Equal(MathF.Round(TestFonts.Latin.GetAdvance(letter, size), MidpointRounding.AwayFromZero), advance);
        }
    }

    [Fact]
    public void Measuring_sums_the_whole_pixel_advances_of_each_letter()
    {
        var font = TestFonts.LatinOnly();
        var expected = 0;
        foreach (var letter in "Hello")
            expected += font.GetAdvance(letter, 23);

        // The width is the plain sum of the advances, with no adjustment between pairs of letters.
        Assert.Equal(expected, font.MeasureCodepoints("Hello", 23));
        Assert.Equal(0, font.MeasureCodepoints("", 23));
    }

    [Fact]
    public void A_surrogate_pair_measures_as_one_glyph()
    {
        var font = TestFonts.LatinOnly();
        // One code point, but two chars in a C# string. Measuring char by char would count two
        // advances instead of one.
        const string GOTHIC_AHSA = "\U00010330";
        var notdef = font.PrimaryFace.GetWholePixelAdvance(0x10330, 20);

        Assert.False(font.HasGlyph(0x10330));
        Assert.Equal(notdef, font.MeasureCodepoints(GOTHIC_AHSA, 20));
    }

    [Fact]
    public void Missing_glyphs_use_the_primary_notdef_and_are_reported()
    {
        var font = TestFonts.LatinOnly();

        font.RequestCharacters("ok中", 20, FontStyle.Bold);

        Assert.False(font.HasGlyph('中'));
        // The fallback is the primary face, not the last one tried, so missing characters look
        // alike in any chain.
        Assert.Same(font.PrimaryFace, font.GetFaceFor('中'));
        Assert.Equal(font.PrimaryFace.GetWholePixelAdvance(0, 20), font.GetAdvance('中', 20));
        Assert.Equal(['中'], font.MissingCodepoints);
        // TryGetGlyph only looks up, so the box must have been drawn by RequestCharacters above.
        // The lookup takes face, character and size but no style, although Bold was requested.
        Assert.True(font.Atlas.TryGetGlyph(font.PrimaryFace, '中', 20, out var box) && box.HasBitmap, "the missing glyph still draws as a box");
    }

    [Fact]
    public void Each_glyph_comes_from_the_first_face_of_the_chain_that_has_it()
    {
        var font = TestFonts.WithFallbacks();

        Assert.Same(font.PrimaryFace, font.GetFaceFor('Ж'));
        Assert.True(font.PrimaryFace.HasGlyph('A'));
        var cjk = TestFonts.Cjk;
        if (cjk is null)
        {
            output.WriteLine(TestFonts.NO_CJK_MESSAGE);
            return;
        }

        var face = font.GetFaceFor('中');
        Assert.NotSame(font.PrimaryFace, face);
        // The very same face object is expected, because glyphs in the atlas are looked up by
        // face.
        Assert.Same(cjk, face);
        Assert.True(font.HasGlyph('中'));
        Assert.Equal(face.GetWholePixelAdvance('中', 20), font.GetAdvance('中', 20));
        Assert.Empty(font.MissingCodepoints);
    }
}
