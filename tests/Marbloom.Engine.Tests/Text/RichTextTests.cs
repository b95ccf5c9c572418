/*
 * Checks how markup becomes visible text plus a list of runs, each with a start, a length, an
 * optional colour and bold and italic flags. The cases build a text with RichText.Parse or
 * RichText.Plain and compare both results. Describe turns a run into the short form that the
 * inline cases use and calls Hex for its colour. The last test sends escaped text back through the
 * parser, inside other markup.
 */
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Text;

namespace Marbloom.Engine.Tests.Text;

public sealed class RichTextTests
{
    /// <summary>
    /// Runs written as "text|colour|style": colour "-" for the label's own, otherwise RRGGBB or RRGGBBAA;
    /// style any of "b" and "i".
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain|-|")]
    [InlineData("a <color=red>b</color> c", "a b c", "a |-|", "b|FF0000|", " c|-|")]
    [InlineData("<color=#00FF00>g<color=blue>b</color>g</color>", "gbg", "g|00FF00|", "b|0000FF|", "g|00FF00|")]
    [InlineData("<color=#11223344>x", "x", "x|11223344|")]
    [InlineData("<COLOR=\"Grey\">x</Color>", "x", "x|808080|")]
    [InlineData("<b>bold <i>both</i></b> none", "bold both none", "bold |-|b", "both|-|bi", " none|-|")]
    [InlineData("<b><b>x</b>y</b>z", "xyz", "xy|-|b", "z|-|")]
    [InlineData("<color=red><b>r</color>b", "rb", "r|FF0000|b", "b|-|b")]
    [InlineData("<u>under</u>", "<u>under</u>", "<u>under</u>|-|")]
    [InlineData("<color=#12345>x", "<color=#12345>x", "<color=#12345>x|-|")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x", "<color=#GG0000>x|-|")]
    [InlineData("<color=nope>x", "<color=nope>x", "<color=nope>x|-|")]
    [InlineData("x</color></b>", "x</color></b>", "x</color></b>|-|")]
    [InlineData("a < b <b>c", "a < b c", "a < b |-|", "c|-|b")]
    [InlineData("<color=red", "<color=red", "<color=red|-|")]
    [InlineData("<b></b>", "", new string[0])]
    public void Markup_becomes_visible_text_and_styled_runs(string markup, string visible, params string[] runs)
    {
        // Tags the parser cannot use stay visible, such as a colour with five digits or a closing
        // tag with nothing open. Neighbouring pieces of equal style join, so two nested bold tags
        // around x and y give one bold run, "xy".
        var text = RichText.Parse(markup);

        Assert.Equal(visible, text.VisibleText);
        Assert.Equal(runs, text.Runs.Select(run => Describe(text.VisibleText, run)));
    }

    [Fact]
    public void Plain_text_keeps_angle_brackets_as_written()
    {
        var text = RichText.Plain("<b>x");

        Assert.Equal("<b>x", text.VisibleText);
        Assert.Equal([new TextRun(0, 4, null, false, false)], text.Runs);
    }

    private static string Describe(string visible, TextRun run)
    {
        var color = run.Color is { } c ? Hex(c) : "-";
        var style = (run.Bold ? "b" : "") + (run.Italic ? "i" : "");
        return $"{visible.Substring(run.Start, run.Length)}|{color}|{style}";
    }

    /// <summary>
    /// Alpha is added only below 1, so opaque red reads FF0000. Rounding recovers the byte that was
    /// divided by 255: 0x44 is 68, and 68/255 times 255 gives 68 again.
    /// </summary>
    private static string Hex(Color color) =>
        color.A >= 1f ? color.ToHex6() : color.ToHex6() + ((int)MathF.Round(color.A * 255)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("plain name")]
    [InlineData("<color=red>Red</color>")]
    [InlineData("<b>bold</b><i>")]
    [InlineData("a</noparse>b")]
    [InlineData("</noparse></noparse><noparse>")]
    [InlineData("x<</noparse>")]
    public void Escaped_text_shows_exactly_as_written_inside_other_markup(string text)
    {
        var parsed = RichText.Parse("<color=#00FF00>" + RichText.Escape(text) + "</color> tail");

        Assert.Equal(text + " tail", parsed.VisibleText);
        Assert.All(parsed.Runs, run => Assert.False(run.Bold || run.Italic));
        // One green run for the escaped text and one for the tail: had any tag inside the text
        // taken effect, it would have changed the visible text, the style or this count.
        Assert.Equal(2, parsed.Runs.Count);
    }
}
