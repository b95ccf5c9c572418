/*
 * Checks where TextLayout puts glyphs and lines: anchoring, word wrap, line spacing, overflow, and
 * the colours and styles that markup gives. The tests lay text out into a TextLayoutBuffer and
 * read its Glyphs and Lines, which refer to each other by index. The Layout helper does this for
 * plain text with a new buffer, while the tests of markup and of buffer reuse call TextLayout
 * directly. Expected widths and heights come from the same font that the layout uses, so no pixel
 * sizes are written down here.
 */
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Text;

namespace Marbloom.Engine.Tests.Text;

public sealed class TextLayoutTests
{
    private const int SIZE = 20;

    private static readonly Font _font = TestFonts.LatinOnly();

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerLeft)]
    public void A_line_is_placed_by_the_anchor_and_pens_advance_by_whole_pixel_advances(TextAnchor anchor)
    {
        // The width is odd so that centring can meet an odd remainder. With 201 pixels left over,
        // 100 go to the left and 101 to the right, which is why right minus left may be 0 or 1 but
        // not -1.
        const int WIDTH = 301;
        const int HEIGHT = 120;
        var layout = Layout("Hello, World", new TextLayoutSettings(SIZE, WIDTH, HEIGHT, Color.White, anchor));

        var glyphs = layout.Glyphs;
        for (var i = 1; i < glyphs.Count; i++)
            Assert.Equal(glyphs[i - 1].PenX + _font.GetAdvance(glyphs[i - 1].Codepoint, SIZE), glyphs[i].PenX);
        var line = Assert.Single(layout.Lines);
        Assert.Equal(_font.MeasureCodepoints("Hello, World", SIZE), line.Width);
        var left = glyphs[0].PenX;
        var right = WIDTH - (left + line.Width);
        var metrics = _font.GetVerticalMetrics(SIZE);
        var top = glyphs[0].BaselineY - metrics.Ascent;
        // Y grows downward and Descent is negative below the baseline, so subtracting it gives the
        // lower edge of the line, just as subtracting Ascent gives the upper one.
        var bottom = HEIGHT - (glyphs[0].BaselineY - metrics.Descent);
        var column = anchor.ToString();
        if (column.EndsWith("Left", StringComparison.Ordinal))
            Assert.Equal(0, left);
        else if (column.EndsWith("Right", StringComparison.Ordinal))
            Assert.Equal(0, right);
        else
            Assert.InRange(right - left, 0, 1);
        if (column.StartsWith("Upper", StringComparison.Ordinal))
            Assert.InRange(top, -0.5f, 0.5f);
        else if (column.StartsWith("Lower", StringComparison.Ordinal))
            Assert.InRange(bottom, -0.5f, 0.5f);
        else
            Assert.InRange(top - bottom, -1f, 1f);
    }

    /// <summary>Blanks stay at the end of the line they ended, hanging past the edge without counting toward its width.</summary>
    [Theory]
    [InlineData("aa bb cc", "aa bb", new[] { "aa bb ", "cc" })]
    [InlineData("aa bb cc", "aa b", new[] { "aa ", "bb ", "cc" })]
    [InlineData("aa   aa", "aa", new[] { "aa   ", "aa" })]
    [InlineData("abcdefgh", "abc", new[] { "abc", "def", "gh" })]
    [InlineData("one\n\ntwo", "one two three", new[] { "one", "", "two" })]
    [InlineData("中文中文中", "中文", new[] { "中文", "中文", "中" })]
    [InlineData("Go 中文", "Go 中", new[] { "Go 中", "文" })]
    public void Word_wrap_breaks_at_blanks_then_anywhere_in_a_word_that_does_not_fit(string text, string fitting, string[] lines)
    {
        // The rect is exactly as wide as the fitting text, so a line may fill it to the last
        // pixel. For "aa bb cc" in the width of "aa b", the word "bb" does not fit and moves down
        // whole, whereas Han characters may part anywhere, which leaves "Go 中" on one line.
        var width = _font.MeasureCodepoints(fitting, SIZE);
        var layout = Layout(text, new TextLayoutSettings(SIZE, width, 200, Color.White, WordWrap: true));

        Assert.Equal(lines, layout.Lines.Select(line => LineText(text, layout, line)));
        Assert.All(layout.Lines, line => Assert.InRange(line.Width, 0, width));
        // An empty line, as between two line breaks, owns no glyph, so its FirstGlyph must not be
        // used as an index.
        Assert.All(layout.Lines.Where(line => line.GlyphCount > 0), line => Assert.Equal(0, layout.Glyphs[line.FirstGlyph].PenX));
    }

    [Fact]
    public void Lines_are_one_line_height_times_the_spacing_apart()
    {
        var layout = Layout("a\nb\nc", new TextLayoutSettings(SIZE, 100, 200, Color.White, LineSpacing: 1.5f));

        var step = _font.GetVerticalMetrics(SIZE).LineHeight * 1.5f;
        Assert.Equal(3, layout.Lines.Count);
        // Measured over two steps with one pixel of slack in total, so a rounding error that grew
        // with each line would soon show.
        Assert.InRange(layout.Lines[2].BaselineY - layout.Lines[0].BaselineY, (2 * step) - 1, (2 * step) + 1);
        Assert.All(layout.Glyphs, glyph => Assert.Equal(layout.Lines[glyph.Line].BaselineY, glyph.BaselineY));
    }

    [Fact]
    public void Without_wrap_a_long_line_overflows_the_rect()
    {
        var layout = Layout("far too long for this box", new TextLayoutSettings(SIZE, 40, 30, Color.White));

        var line = Assert.Single(layout.Lines);
        Assert.True(line.Width > 40, $"width {line.Width}");
    }

    [Fact]
    public void Markup_runs_colour_and_style_the_glyphs_over_the_label_style()
    {
        var settings = new TextLayoutSettings(SIZE, 300, 40, Color.Black, Style: FontStyle.Italic);
        var buffer = new TextLayoutBuffer();

        TextLayout.Layout(_font, RichText.Parse("a<color=#FF000080>b<b>c</b></color>d"), settings, buffer);

        // Hex 80 is 128, the alpha byte. Runs without a colour take the label's black, and the
        // label's italic is kept beside the bold from the markup.
        var red = Color.FromBytes(255, 0, 0, 128);
        Assert.Equal(
            [('a', Color.Black, false), ('b', red, false), ('c', red, true), ('d', Color.Black, false)],
            buffer.Glyphs.Select(glyph => ((char)glyph.Codepoint, glyph.Color, glyph.Bold)));
        Assert.All(buffer.Glyphs, glyph => Assert.True(glyph.Italic));
        // Source indices count characters of the visible text, so the tags between a and b do not
        // shift them.
        Assert.Equal([0, 1, 2, 3], buffer.Glyphs.Select(glyph => glyph.SourceIndex));
    }

    [Fact]
    public void Laying_out_again_replaces_the_previous_result()
    {
        var buffer = new TextLayoutBuffer();
        var settings = new TextLayoutSettings(SIZE, 100, 40, Color.White);

        TextLayout.Layout(_font, RichText.Plain("first text"), settings, buffer);
        TextLayout.Layout(_font, RichText.Plain("ok"), settings, buffer);

        Assert.Equal(2, buffer.Glyphs.Count);
        Assert.Single(buffer.Lines);
        Assert.Equal(_font.MeasureCodepoints("ok", SIZE), buffer.ContentWidth);
    }

    private static TextLayoutBuffer Layout(string text, TextLayoutSettings settings)
    {
        var buffer = new TextLayoutBuffer();
        // Plain text keeps visible and source characters the same, which lets LineText look glyphs
        // up in the string it was given.
        TextLayout.Layout(_font, RichText.Plain(text), settings, buffer);
        return buffer;
    }

    private static string LineText(string text, TextLayoutBuffer layout, TextLine line) =>
        string.Concat(layout.Glyphs.Skip(line.FirstGlyph).Take(line.GlyphCount).Select(glyph => text[glyph.SourceIndex]));
}
