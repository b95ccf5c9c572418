/*
 * Pins how ServerText cuts names and accepts ids. Names are limited in text elements, which a
 * reader sees as characters, and also in UTF-16 units, so the cases mix plain letters, surrogate
 * pairs, combining marks and joined emoji.
 */
using System.Globalization;
using System.Text;
using Marbloom.Game.Tournament;

namespace Marbloom.Game.Tests.Tournament;

public sealed class ServerTextTests
{
    private static string Repeat(string text, int count) => string.Concat(Enumerable.Repeat(text, count));

    /// <summary>
    /// An e with a combining accent is one element of two units, and the family emoji is one
    /// element of eleven. In the last case the a and its 1,300 marks form a single element, which
    /// is dropped whole while "bc" stays.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Ada", "Ada" },
        { new string('x', 25), new string('x', 20) },
        { Repeat("👍", 25), Repeat("👍", 20) },
        { new string('x', 19) + "👍👍", new string('x', 19) + "👍" },
        { Repeat("e\u0301", 21), Repeat("e\u0301", 20) },
        { Repeat("👨‍👩‍👧‍👦", 21), Repeat("👨‍👩‍👧‍👦", 20) },
        { "a" + new string('\u0301', 1300) + "bc", "bc" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_cut_to_twenty_whole_text_elements_without_lone_surrogates(string name, string cut)
    {
        var result = ServerText.CutName(name);

        Assert.Equal(cut, result);
        Assert.True(new StringInfo(result).LengthInTextElements <= ServerText.MAX_NAME_ELEMENTS);
        Assert.True(result.Length <= ServerText.MAX_NAME_UNITS);
        // EnumerateRunes yields the replacement character for a lone surrogate, so this finds half
        // pairs.
        Assert.DoesNotContain(result.EnumerateRunes(), r => r == Rune.ReplacementChar);
    }

    [Fact]
    public void Unpaired_surrogates_are_dropped_and_a_pair_is_kept() =>
        Assert.Equal("abcd👍", ServerText.CutName("ab\uD83Dcd\uDC4D\uD83D\uDC4D"));

    [Fact]
    public void A_name_that_needs_no_cut_comes_back_as_the_same_instance()
    {
        var name = Repeat("👍", 20);
        Assert.Same(name, ServerText.CutName(name));
    }

    [Theory]
    [InlineData("abc", true)]
    [InlineData("0123456789abcdefABCDEF0123456789", true)]
    [InlineData("", false)]
    [InlineData("abc-def", false)]
    [InlineData("abc def", false)]
    [InlineData("ábc", false)]
    [InlineData("١٢٣", false)]
    public void An_identity_is_one_to_sixty_four_ascii_letters_and_digits(string id, bool valid) => Assert.Equal(valid, ServerText.IsValidId(id));

    [Fact]
    public void The_identity_limit_is_sixty_four() =>
        Assert.Equal((true, false), (ServerText.IsValidId(new string('a', 64)), ServerText.IsValidId(new string('a', 65))));

    /// <summary>
    /// "ab👍" has four units, and a cut at three would split the emoji, so it stops at two.
    /// </summary>
    [Fact]
    public void A_unit_cut_never_ends_between_the_halves_of_a_pair() =>
        Assert.Equal(("ab", "abc"), (ServerText.CutUnits("ab👍", 3), ServerText.CutUnits("abcdef", 3)));
}
