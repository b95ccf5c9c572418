/*
 * Checks GlyphAtlas, which draws each glyph once into a page of alpha pixels and returns the
 * stored place on later requests. GetOrAdd draws when needed, while TryGetGlyph only looks up.
 * Each page counts its changes in Version, and ChangedSince turns an older version into the
 * rectangle that has been written since, so a reader can copy just that part.
 */
using Marbloom.Engine.Text;

namespace Marbloom.Engine.Tests.Text;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which keeps them
/// from disturbing the allocation count below.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public sealed class GlyphAtlasTests
{
    [Fact]
    public void Many_glyphs_fill_several_pages_without_overlapping_and_keep_their_bitmaps()
    {
        var atlas = new GlyphAtlas(128, 128);
        var face = TestFonts.Latin;
        var placed = new List<(int Codepoint, int Size, AtlasGlyph Glyph)>();
        // 94 printable characters at two sizes make 188 glyphs, more than one page of 128 by 128
        // can hold.
        foreach (var size in new[] { 14, 30 })
        {
            for (var codepoint = '!'; codepoint <= '~'; codepoint++)
                placed.Add((codepoint, size, atlas.GetOrAdd(face, codepoint, size)));
        }

        Assert.True(atlas.Pages.Count > 1, $"{atlas.Pages.Count} page(s)");
        // Glyphs without a bitmap occupy no pixels, so there is no place to compare.
        var drawn = placed.Where(entry => entry.Glyph.HasBitmap).ToList();
        foreach (var (codepoint, size, glyph) in drawn)
        {
            var rect = glyph.Rect;
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= 128 && rect.Y + rect.Height <= 128, $"{rect} outside the page");
            // Rectangles may coincide on different pages, so only glyphs on the same page are
            // compared.
            Assert.DoesNotContain(drawn, other => other.Glyph != glyph && other.Glyph.PageIndex == glyph.PageIndex && other.Glyph.Rect.Overlaps(rect));
            var bitmap = face.Rasterize(codepoint, size);
            var page = atlas.Pages[glyph.PageIndex].Pixels;
            for (var row = 0; row < rect.Height; row++)
            {
                // Pixels are stored row by row, 128 to a row. For a glyph at X 3, Y 2, its row 1
                // starts at (2 + 1) * 128 + 3 = 387.
                var inPage = page.Slice(((rect.Y + row) * 128) + rect.X, rect.Width);
                Assert.True(inPage.SequenceEqual(bitmap.Alpha.AsSpan(row * rect.Width, rect.Width)), $"U+{codepoint:X4} at {size} px row {row}");
            }
        }
    }

    [Fact]
    public void Pages_count_their_changes_and_a_cached_glyph_is_not_drawn_again()
    {
        var atlas = new GlyphAtlas();
        var face = TestFonts.Latin;

        var first = atlas.GetOrAdd(face, 'g', 24);
        // Read before the second request. The cached 'g' must not raise it, so adding 'h' takes it
        // from 1 to exactly 2.
        var version = atlas.Pages[0].Version;
        var again = atlas.GetOrAdd(face, 'g', 24);
        atlas.GetOrAdd(face, 'h', 24);

        Assert.Equal(first, again);
        Assert.Equal(1, version);
        Assert.Equal(2, atlas.Pages[0].Version);
        Assert.True(first.OffsetY < 0 && first.Rect.Height + first.OffsetY > 0, "'g' reaches below the baseline");
        Assert.Equal(face.GetWholePixelAdvance('g', 24), first.Advance);
        Assert.False(atlas.GetOrAdd(face, ' ', 24).HasBitmap);
        // The size is part of the lookup: 'g' exists at 24 px but not at 25.
        Assert.False(atlas.TryGetGlyph(face, 'g', 25, out _));
    }

    [Fact]
    public void A_page_names_the_bounds_of_the_glyphs_written_since_a_version()
    {
        var atlas = new GlyphAtlas(64, 64);
        var face = TestFonts.Latin;
        var first = atlas.GetOrAdd(face, 'A', 20).Rect;
        var page = atlas.Pages[0];
        var afterFirst = page.Version;
        Assert.Equal(first, page.ChangedSince(0));
        // The letters may spill onto further pages, and those must not count towards the bounds of
        // page 0.
        var glyphs = "BCDEFGHIJ".Select(letter => atlas.GetOrAdd(face, letter, 20)).Where(glyph => glyph.PageIndex == 0).Select(glyph => glyph.Rect).ToList();

        Assert.Equal(default, page.ChangedSince(page.Version));
        var changed = page.ChangedSince(afterFirst);
        // Guards the test itself: with a single shelf the vertical bounds below would prove
        // little.
        Assert.True(glyphs.Count > 2 && glyphs.Any(rect => rect.Y > first.Y), "the later glyphs fill more than one shelf");
        // The result is the smallest rectangle around all later glyphs. Spans of X 10 to 18 and 30
        // to 42 give X 10 and width 32.
        Assert.Equal(glyphs.Min(rect => rect.X), changed.X);
        Assert.Equal(glyphs.Min(rect => rect.Y), changed.Y);
        Assert.Equal(glyphs.Max(rect => rect.X + rect.Width), changed.X + changed.Width);
        Assert.Equal(glyphs.Max(rect => rect.Y + rect.Height), changed.Y + changed.Height);
        // A version that the page has not reached is a caller's mistake and must not pass as
        // "nothing changed".
        Assert.Throws<ArgumentOutOfRangeException>(() => page.ChangedSince(page.Version + 1));
    }

    [Fact]
    public void Looking_up_cached_glyphs_allocates_nothing()
    {
        var font = TestFonts.LatinOnly();
        const string TEXT = "Cached glyphs";
        // Warms up before measuring: this draws the glyphs and the next call runs the measuring
        // path once, so that neither first-time work is counted.
        font.RequestCharacters(TEXT, 20, FontStyle.Normal);
        font.MeasureCodepoints(TEXT, 20);

        // The counter covers the current thread only. Nothing that allocates may stand between the
        // two readings, so the asserts come after the second.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0;
        foreach (var letter in TEXT)
        {
            font.Atlas.TryGetGlyph(font.PrimaryFace, letter, 20, out var glyph);
            sum += glyph.Advance + font.GetGlyph(letter, 20).Advance;
        }
        sum += font.MeasureCodepoints(TEXT, 20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each letter is added twice in the loop and the whole text once more by
        // MeasureCodepoints, hence three times the width. This also shows that the lookups found
        // real glyphs.
        Assert.Equal(3 * font.MeasureCodepoints(TEXT, 20), sum);
    }

    [Fact]
    public void A_glyph_larger_than_a_page_is_refused_with_its_size()
    {
        var atlas = new GlyphAtlas(16, 16);

        // No new page could hold the glyph either, so the atlas must refuse it instead of adding
        // pages, and the message names the page size.
        var error = Assert.Throws<ArgumentException>(() => atlas.GetOrAdd(TestFonts.Latin, 'M', 64));
        Assert.Contains("16x16", error.Message, StringComparison.Ordinal);
    }
}
