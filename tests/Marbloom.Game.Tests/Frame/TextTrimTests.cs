/*
 * Checks text measuring and trimming in StringUtils against a loaded font and a label that is
 * really laid out. The constructor builds a runtime, registers the font and puts one label under a
 * canvas; xUnit makes a new instance per test case, so changes to the label don't carry over. Most
 * limits are computed through Width with the label's font and size, so the expectations follow
 * whichever font was found.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Text;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

public class TextTrimTests
{
    private const int SIZE = 20;
    private readonly Font _font;
    private readonly TextLabel _label;

    public TextTrimTests()
    {
        var runtime = new Runtime();
        var dejaVu = new FontLocator().FindFamily("DejaVu Sans") ?? new FontSource(FontLocator.FALLBACK_PRIMARY_PATH);
        _font = new Font(Assets.DEFAULT_FONT, [FontFace.Load(dejaVu.Path, dejaVu.FaceIndex)], new GlyphAtlas());
        // The label is not given a font directly, so it depends on this registration under the
        // default name to measure with the same font as Width.
        runtime.Assets.RegisterFont(_font);
        var canvas = runtime.Scenes.ActiveScene.CreateUIObject("canvas");
        canvas.AddComponent<Canvas>();
        var obj = runtime.Scenes.ActiveScene.CreateUIObject("name", canvas.Transform);
        _label = obj.AddComponent<TextLabel>();
        _label.FontSize = SIZE;
    }

    private int Width(string text) => StringUtils.TextSize(_font, SIZE, FontStyle.Normal, text);

    [Fact]
    public void Text_size_is_the_sum_of_the_whole_pixel_advances_and_styles_measure_as_regular()
    {
        const string text = "Zoë Ωmega Привет";
        // Summing per char is valid because every character of this sample is a single UTF-16
        // unit; a surrogate pair would be counted as two halves.
        var sum = text.Sum(c => _font.GetAdvance(c, SIZE));

        Assert.Equal(sum, Width(text));
        Assert.Equal(0, Width(""));
        _label.Text = text;
        _label.FontStyle = FontStyle.BoldAndItalic;
        Assert.Equal(sum, StringUtils.TextSize(_label));
    }

    [Theory]
    [InlineData("Zoë 😀😀")]
    [InlineData("\U00010330\U00010331 Gothic")]
    public void A_name_with_characters_beyond_the_first_plane_measures_as_drawn_and_is_left_alone_when_it_fits(string name)
    {
        _label.Text = name;
        var drawn = _label.GetLayout().ContentWidth;

        Assert.Equal(drawn, StringUtils.TextSize(_label));
        // The limit equals the measured width exactly, so a strict comparison would cut the name
        // and fail here.
        StringUtils.TrimTextToWidth(_label, drawn, addDots: true);
        Assert.Equal(name, _label.Text);
    }

    public static TheoryData<string, bool> Cases => new()
    {
        { "Alexandra Konstantinopoulou", true },
        { "Alexandra Konstantinopoulou", false },
        { "Bo", true },
        { "Bo", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Trimming_keeps_the_longest_start_that_fits_with_or_without_dots(string text, bool addDots)
    {
        var width = Width("Alexandra K");
        _label.Text = text;

        StringUtils.TrimTextToWidth(_label, width, addDots);

        var result = _label.Text;
        // The "Bo" rows end here: text that fits must come back unchanged, without dots even when
        // they were asked for.
        if (Width(text) <= width)
        {
            Assert.Equal(text, result);
            return;
        }

        var kept = addDots ? result[..^3] : result;
        Assert.StartsWith(kept, text, StringComparison.Ordinal);
        Assert.Equal(addDots, result.EndsWith("...", StringComparison.Ordinal));
        Assert.True(Width(result) <= width, $"'{result}' is wider than {width}");
        // Proves the kept part is the longest: without dots "Alexandra K" is kept, and "Alexandra
        // Ko" must be too wide. The index stays in range because the text was cut.
        var oneMore = text[..(kept.Length + 1)] + (addDots ? "..." : "");
        Assert.True(Width(oneMore) > width, $"'{oneMore}' would still fit {width}");
        Assert.True(_label.GetLayout().ContentWidth <= width, "the drawn line is wider than the measured one");
    }

    [Fact]
    public void Equal_width_fits_and_the_dots_only_come_when_the_text_was_cut()
    {
        _label.Text = "Exactly";
        StringUtils.TrimTextToWidth(_label, Width("Exactly"), addDots: true);
        Assert.Equal("Exactly", _label.Text);

        _label.Text = "Exactly!";
        // The cut relies on "y!" being wider than three dots in this font; otherwise "Exactly!"
        // would fit and stay whole.
        StringUtils.TrimTextToWidth(_label, Width("Exactl..."), addDots: true);
        Assert.Equal("Exactl...", _label.Text);
    }

    [Theory]
    [InlineData(true, "...")]
    [InlineData(false, "")]
    public void When_nothing_fits_only_the_dots_or_nothing_remain(bool addDots, string expected)
    {
        _label.Text = "Wide";
        // One unit is narrower than the dots themselves, so with addDots the result may exceed the
        // limit: the dots are not shortened.
        StringUtils.TrimTextToWidth(_label, 1f, addDots);
        Assert.Equal(expected, _label.Text);
    }

    [Fact]
    public void A_cut_never_leaves_half_a_surrogate_pair()
    {
        _label.Text = "ab\U0001F600\U0001F600";
        // The spare unit leaves room after the first pair, but the second must be dropped whole:
        // four chars remain of six.
        StringUtils.TrimTextToWidth(_label, Width("ab\U0001F600") + 1, addDots: false);
        Assert.Equal("ab\U0001F600", _label.Text);
    }

    [Fact]
    public void Trim_text_uses_the_width_of_the_label_rect()
    {
        _label.RectTransform.SizeDelta = new Vector2(Width("Alexandra..."), 30);
        _label.Text = "Alexandra Konstantinopoulou";

        StringUtils.TrimText(_label, addDots: true);

        Assert.Equal("Alexandra...", _label.Text);
    }
}
