/*
 * Tests canvas scaling, the mapping between canvas and screen points, and the layout of text
 * labels. The label tests start from PlainLabel, which builds a runtime with one known font and a
 * label 400 units wide, then change settings and read the result through GetLayout. Several check
 * that work is reused, by comparing layout instances or by counting the bytes allocated on the
 * current thread. Those counts hold only after a warm-up, so the order of calls before each
 * measurement matters.
 */
using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Tests.Text;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not run beside others that
/// carry the same name.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public class CanvasTests
{
    /// <summary>
    /// The rows fit a reference size of 540 by 960. At 270 by 1920 the width ratio is 0.5 and the
    /// height ratio 2; their base-2 logarithms are -1 and 1, the even blend is 0, and the scale is
    /// 1, where a plain average would give 1.25. At 1080 by 960, a match of 0 takes the width's 2
    /// and a match of 1 the height's 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1f)]
    [InlineData(1080, 1920, 0.5f, 2f)]
    [InlineData(1080, 960, 0f, 2f)]
    [InlineData(1080, 960, 1f, 1f)]
    [InlineData(270, 1920, 0.5f, 1f)]
    public void The_scaler_blends_width_and_height_matches_in_log_space(int width, int height, float match, float expected)
    {
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        var obj = runtime.Scenes.ActiveScene.CreateUIObject("canvas");
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The root rect is measured in canvas units, so it shrinks as the scale grows: 1080 by
        // 1920 at scale 2 is 540 by 960.
        Assert.Equal(new Vector2(width, height) / expected, obj.RectTransform!.Size);
    }

    [Fact]
    public void Canvas_points_map_to_screen_pixels_from_the_top_left_and_back()
    {
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var obj = runtime.Scenes.ActiveScene.CreateUIObject("canvas");
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();

        // Canvas points start at the centre with y up, screen pixels at the top left with y down.
        // Both ratios are 2 here, so (-270, 480) becomes (540 - 540, 960 - 960), the top left
        // corner.
        Assert.Equal(new Vector2(540, 960), canvas.CanvasToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(0, 0), canvas.CanvasToScreen(new Vector2(-270, 480)));
        Assert.Equal(new Vector2(-270, 480), canvas.ScreenToCanvas(Vector2.Zero));
    }

    [Fact]
    public void A_label_lays_out_again_only_when_its_text_settings_or_size_change()
    {
        var label = PlainLabel();
        label.Text = "<color=#FF0000>Red</color> and plain";

        var first = label.GetLayout();
        var glyphs = first.Glyphs.Count;
        // An extra call before the measurement keeps first-use costs of the repeated path out of
        // the count.
        label.GetLayout();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = label.GetLayout();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal(0, allocated);
        // Tags change the colour but make no glyphs, so 13 remain. With RichText off, the same
        // text gives one glyph for each character, tags included.
        Assert.Equal("Red and plain".Length, glyphs);
        Assert.Equal(1f, first.Glyphs[0].Color.R);
        Assert.Equal(0f, first.Glyphs[0].Color.G);

        label.RichText = false;
        Assert.Equal(label.Text.Length, label.GetLayout().Glyphs.Count);
        // A rect 40 units wide is too narrow for the text on one line, so wrapping must give at
        // least two.
        label.SceneObject.RectTransform!.SizeDelta = new Vector2(40, 50);
        label.WordWrap = true;
        Assert.True(label.GetLayout().Lines.Count > 1);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_ticking_countdown_or_the_same_text_again_lays_out_without_allocating_once_its_glyphs_exist(bool richText, bool fromCharacters)
    {
        var label = PlainLabel();
        label.RichText = richText;
        // The last entry holds the same characters as the one before it in a different string
        // object, so a check by reference alone would not see that the text is the same.
        string[] ticks = ["0d 05h 12m 33s ", "0d 05h 12m 32s ", "0d 05h 12m 31s ", new string("0d 05h 12m 31s ".AsSpan())];
        // Contains each character the ticks use, so their glyphs exist before anything is
        // measured.
        label.Text = "0123456789dhms ";
        label.GetLayout();
        // A first pass runs every path once, so the count below holds the labels' work and not the first calls' set-up.
        Tick(label, ticks, fromCharacters);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(label, ticks, fromCharacters);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var layout = label.GetLayout();
        Assert.Equal(ticks[^1].Length, layout.Glyphs.Count);
        // The third glyph from the end is the last digit of the seconds, the one that changes from
        // tick to tick. Reading '1' shows that the layout follows the newest text and is not a
        // stale one.
        Assert.Equal('1', layout.Glyphs[^3].Codepoint);
    }

    [Fact]
    public void Text_set_from_characters_or_as_a_string_is_laid_out_and_read_whichever_came_last()
    {
        var label = PlainLabel();
        var typed = new char[32];

        label.Text = "A1";
        Assert.Equal("A1", Shown(label));
        label.SetText(Write(typed, "B2"));
        // Assigns the same string as before the characters came in. A setter that compared only
        // with its last string would skip this and leave "B2" on show.
        label.Text = "A1";
        Assert.Equal("A1", Shown(label));
        label.SetText(Write(typed, "B2"));
        Assert.Equal("B2", Shown(label));
        label.Text = "A1";
        Assert.Equal("A1", Shown(label));

        // The label copies the characters: the caller's buffer is free to change, and a read makes the string.
        label.SetText(Write(typed, "C3"));
        Write(typed, "XX");
        Assert.Equal("C3", Shown(label));
        Assert.Equal("C3", label.Text);
        label.SetText(Write(typed, "D4 longer than before"));
        Assert.Equal("D4 longer than before", Shown(label));
        Assert.Equal("D4 longer than before", label.Text);
        // Markup given as characters is parsed as it is in a string: the layout holds only a bold
        // E, while Text returns the tags too.
        label.SetText(Write(typed, "<b>E</b>"));
        Assert.Equal("E", Shown(label));
        Assert.True(label.GetLayout().Glyphs[0].Bold);
        Assert.Equal("<b>E</b>", label.Text);
    }

    [Theory]
    // Fits as it is: the size stays.
    [InlineData("123", 48, 24, 48)]
    // Too wide at 48: shrunk, but not below the smallest size even if still too wide.
    [InlineData("1234567890123456", 48, 24, -1)]
    [InlineData("12345678901234567890123456789012345678901234567890", 48, 24, 24)]
    // No smallest size: the text keeps its size and runs past the rect.
    [InlineData("1234567890123456", 48, 0, 48)]
    public void A_label_with_a_smallest_size_shrinks_a_text_too_wide_for_its_rect(string text, int size, int smallest, int expected)
    {
        var label = PlainLabel();
        label.FontSize = size;
        label.MinFontSize = smallest;
        label.Text = text;

        var layout = label.GetLayout();

        // An expected value of -1 marks a row whose size must land strictly between the smallest
        // and the starting size, without fixing the exact number, which depends on the font's
        // widths.
        if (expected < 0)
        {
            Assert.InRange(label.LaidOutFontSize, smallest + 1, size - 1);
            Assert.True(layout.ContentWidth <= 400, $"{layout.ContentWidth} wide at {label.LaidOutFontSize}");
        }
        else
        {
            Assert.Equal(expected, label.LaidOutFontSize);
        }

        // The fitted size is the largest that fits: one more would overflow.
        if (expected < 0)
        {
            label.MinFontSize = label.LaidOutFontSize + 1;
            label.FontSize = label.LaidOutFontSize + 1;
            Assert.True(label.GetLayout().ContentWidth > 400);
        }
    }

    /// <summary>
    /// The font must be registered under the default name before a layout is asked for, since the
    /// label names no font of its own. Using the Latin face alone keeps the results independent of
    /// the machine's fallback fonts. The width of 400 is the limit the shrinking test compares
    /// with.
    /// </summary>
    private static TextLabel PlainLabel()
    {
        var runtime = new Runtime();
        runtime.Assets.RegisterFont(new Engine.Text.Font(Assets.DEFAULT_FONT, [TestFonts.Latin], new Engine.Text.GlyphAtlas()));
        var canvas = runtime.Scenes.ActiveScene.CreateUIObject("canvas");
        canvas.AddComponent<Canvas>();
        var labelObject = runtime.Scenes.ActiveScene.CreateUIObject("label", canvas.Transform);
        labelObject.RectTransform!.SizeDelta = new Vector2(400, 50);
        return labelObject.AddComponent<TextLabel>();
    }

    /// <summary>
    /// Returns a view of the caller's buffer, not a copy, so a later Write to the same buffer
    /// changes what an earlier span shows. The text must fit the buffer.
    /// </summary>
    private static ReadOnlySpan<char> Write(char[] buffer, string text)
    {
        text.CopyTo(buffer);
        return buffer.AsSpan(0, text.Length);
    }

    /// <summary>
    /// The cast keeps one UTF-16 unit per glyph, so this reads back only characters that need no
    /// surrogate pair.
    /// </summary>
    private static string Shown(TextLabel label) => string.Concat(label.GetLayout().Glyphs.Select(glyph => (char)glyph.Codepoint));

    private static void Tick(TextLabel label, string[] texts, bool fromCharacters)
    {
        // The buffer is on the stack so that the helper adds nothing to the measured bytes. It
        // holds 32 characters, and the ticks have 15.
        Span<char> typed = stackalloc char[32];
        foreach (var text in texts)
        {
            if (fromCharacters)
            {
                text.CopyTo(typed);
                label.SetText(typed[..text.Length]);
            }
            else
                label.Text = text;
            // Asking for the layout after each text makes all of them get laid out, not just the
            // last.
            label.GetLayout();
        }
    }
}
