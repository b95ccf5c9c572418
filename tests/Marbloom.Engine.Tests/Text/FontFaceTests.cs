/*
 * Checks font faces loaded from files: how metrics scale with the pixel size, where a rasterized
 * glyph lies, which characters a face covers, and how font files open. Most tests use the shared
 * TestFonts.Latin face, while the collection test searches the machine for a font and passes
 * without asserting when it finds none.
 */
using Marbloom.Engine.Text;
using Xunit.Abstractions;

namespace Marbloom.Engine.Tests.Text;

public sealed class FontFaceTests(ITestOutputHelper output)
{
    [Fact]
    public void Metrics_scale_with_the_pixel_size()
    {
        var face = TestFonts.Latin;
        var small = face.GetVerticalMetrics(16);
        var large = face.GetVerticalMetrics(32);

        // Heights are signed from the baseline, up being positive, so the descent is below zero.
        Assert.True(small.Ascent > 0 && small.Descent < 0, $"ascent {small.Ascent}, descent {small.Descent}");
        Assert.Equal(small.Ascent * 2, large.Ascent, 3);
        Assert.Equal(face.GetAdvance('W', 16) * 2, face.GetAdvance('W', 32), 3);
        Assert.True(face.GetAdvance('W', 16) > face.GetAdvance('i', 16));
    }

    [Fact]
    public void Rasterized_glyph_has_ink_above_the_baseline_inside_its_box()
    {
        var bitmap = TestFonts.Latin.Rasterize('A', 32);

        // Alpha holds one byte per pixel of the box.
        Assert.Equal(bitmap.Box.Width * bitmap.Box.Height, bitmap.Alpha.Length);
        Assert.InRange(bitmap.Box.Height, 16, 32);
        Assert.True(bitmap.Box.OffsetY < 0, "the top of 'A' is above the baseline");
        // OffsetY runs downwards from the baseline to the top of the box, so adding the height
        // gives the bottom edge. 'A' stands on the baseline, which leaves at most one pixel below
        // it: a height of 24 with an offset of -24 gives 0.
        Assert.InRange(bitmap.Box.Height + bitmap.Box.OffsetY, 0, 1);
        Assert.Contains(bitmap.Alpha, alpha => alpha == 255);
        Assert.True(TestFonts.Latin.GetGlyphBox(' ', 32).IsEmpty);
    }

    [Fact]
    public void HasGlyph_tells_covered_from_missing_scripts()
    {
        var face = TestFonts.Latin;

        Assert.True(face.HasGlyph('Ж'));
        Assert.True(face.HasGlyph('Ω'));
        Assert.False(face.HasGlyph('中'));
        // Unicode ends at 0x10FFFF. This value and the next lie just outside the range and must
        // give false, not an exception.
        Assert.False(face.HasGlyph(-1));
        Assert.False(face.HasGlyph(0x110000));
    }

    [Fact]
    public void Collection_faces_load_by_index()
    {
        var path = Directory.Exists("/usr/share/fonts")
            ? Directory.EnumerateFiles("/usr/share/fonts", "*.ttc", SearchOption.AllDirectories).FirstOrDefault()
            : null;
        if (path is null)
        {
            output.WriteLine("No .ttc collection installed; collection assertions skipped.");
            return;
        }

        var file = FontFile.Open(path);
        // A single face would make the last index 0, and the test would no longer show that the
        // index selects a face.
        Assert.True(file.FaceCount > 1, $"{path} holds {file.FaceCount} face(s)");
        var last = file.GetFace(file.FaceCount - 1);

        Assert.Equal(file.FaceCount - 1, last.Index);
        Assert.True(last.GetAdvance('A', 20) > 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => file.GetFace(file.FaceCount));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_its_path()
    {
        var path = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(path, "this is plain text, not a font file at all");
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => FontFace.Load(path));
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
