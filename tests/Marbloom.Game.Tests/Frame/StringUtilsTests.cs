/*
 * Checks the text helpers: MD5 and Base64 over UTF-8, the time format, replacing a last match,
 * mapping numbers to characters, and logging a list of values. Most tests compare a static call
 * with a known result. The logging tests create a runtime first, because the helpers write to the
 * current runtime's log. The scrambled-text tests build their input with Base64Encode, so they
 * depend on that helper too.
 */
using System.Globalization;
using System.Text;
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

public sealed class StringUtilsTests
{
    // RFC 1321, appendix A.5.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5Sum_gives_the_RFC_1321_digests_in_lower_case_hex(string text, string digest)
        => Assert.Equal(digest, StringUtils.Md5Sum(text));

    /// <summary>
    /// Non-ASCII text gives a different digest under another encoding, which the ASCII vectors
    /// above could not reveal.
    /// </summary>
    [Theory]
    [InlineData("Zoë", "fb44af73417cf03c023d098e7f07c114")]
    [InlineData("日本語", "00110af8b4393ef3f72c50be5b332bec")]
    public void Md5Sum_digests_the_UTF8_bytes_of_the_text(string text, string digest)
        => Assert.Equal(digest, StringUtils.Md5Sum(text));

    // RFC 4648, section 10.
    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foo", "Zm9v")]
    [InlineData("foob", "Zm9vYg==")]
    [InlineData("fooba", "Zm9vYmE=")]
    [InlineData("foobar", "Zm9vYmFy")]
    public void Base64_matches_the_RFC_4648_vectors_both_ways(string plain, string encoded)
    {
        Assert.Equal(encoded, StringUtils.Base64Encode(plain));
        Assert.Equal(plain, StringUtils.Base64Decode(encoded));
    }

    [Theory]
    [InlineData("Zoë", "Wm/Dqw==")]
    [InlineData("日本語", "5pel5pys6Kqe")]
    [InlineData("😀", "8J+YgA==")]
    [InlineData("line one\nline two, with a long tail that would wrap if line breaks were inserted at seventy-six characters", null)]
    public void Base64_encodes_UTF8_without_BOM_or_line_breaks_and_decodes_back(string plain, string? encoded)
    {
        var actual = StringUtils.Base64Encode(plain);

        // The long line has no expected text; it is there for the line break check and the round
        // trip.
        if (encoded is not null)
            Assert.Equal(encoded, actual);
        Assert.DoesNotContain('\n', actual);
        Assert.Equal(plain, StringUtils.Base64Decode(actual));
    }

    /// <summary>
    /// The inputs fail in different ways: a character outside the alphabet, a missing padding sign,
    /// and padding after a complete group of four.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("Zm9")]
    [InlineData("Zm9v=")]
    public void Base64Decode_and_GetSpline_of_invalid_Base64_throw_FormatException(string text)
    {
        Assert.Throws<FormatException>(() => StringUtils.Base64Decode(text));
        Assert.Throws<FormatException>(() => StringUtils.GetSpline(text));
    }

    /// <summary>
    /// 3725 is 3600 + 2 * 60 + 5. Parts that are zero are left out, and the hour and minute parts
    /// bring their own blank, so 60 gives "1m " with a blank at the end. Whole days are dropped:
    /// 86400 gives nothing and 90061 gives the same text as 3661. Zero and negative input give an
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData(3725, "1h 2m 5s")]
    [InlineData(61, "1m 1s")]
    [InlineData(45, "45s")]
    [InlineData(59, "59s")]
    [InlineData(60, "1m ")]
    [InlineData(120, "2m ")]
    [InlineData(3600, "1h ")]
    [InlineData(3601, "1h 1s")]
    [InlineData(86399, "23h 59m 59s")]
    [InlineData(86400, "")]
    [InlineData(90061, "1h 1m 1s")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    [InlineData(-3725, "")]
    [InlineData(int.MinValue, "")]
    public void GetTimeFormated_shows_the_hour_minute_and_second_parts(int seconds, string expected)
        => Assert.Equal(expected, StringUtils.GetTimeFormated(seconds));

    /// <summary>
    /// Overlapping matches count from the right: in "aaa" the last "aa" starts at index 1, so the
    /// first letter stays and the result is "aX". An empty search text changes nothing, although a
    /// plain search would find it at the end.
    /// </summary>
    [Theory]
    [InlineData("a-b-c", "-", "+", "a-b+c")]
    [InlineData("a-b-c", "x", "+", "a-b-c")]
    [InlineData("a-b-c", "", "+", "a-b-c")]
    [InlineData("a-b-c", "-", "", "a-bc")]
    [InlineData("a-b-c", "a-b-c", "whole", "whole")]
    [InlineData("aaa", "aa", "X", "aX")]
    [InlineData("ABC", "b", "x", "ABC")]
    [InlineData("", "a", "b", "")]
    // Culture rules would match a decomposed "Å" with the composed one, or skip the soft hyphen.
    [InlineData("A\u030A", "\u00C5", "x", "A\u030A")]
    [InlineData("co\u00ADop", "coop", "x", "co\u00ADop")]
    public void ReplaceLastOccurrence_replaces_only_the_last_ordinal_match(string source, string find, string replace, string expected)
        => Assert.Equal(expected, StringUtils.ReplaceLastOccurrence(source, find, replace));

    [Fact]
    public void GetSpline_maps_positions_to_the_100_codes_from_the_exclamation_mark()
    {
        Assert.Equal("!\"A~\u0084", StringUtils.GetSpline([0, 1, 32, 93, 99]));
        Assert.Equal("", StringUtils.GetSpline(Array.Empty<int>()));
    }

    /// <summary>
    /// The text form goes through Base64 decoding, splitting at commas and parsing before it
    /// reaches the same mapping as the array form.
    /// </summary>
    [Fact]
    public void GetSpline_of_a_scrambled_text_decodes_its_comma_separated_positions()
        => Assert.Equal("!\"A~\u0084", StringUtils.GetSpline(StringUtils.Base64Encode("0,1,32,93,99")));

    [Theory]
    [InlineData(-1)]
    [InlineData(100)]
    [InlineData(int.MaxValue)]
    public void GetSpline_rejects_a_position_outside_0_to_99(int value)
    {
        // The 5 in front is valid, so the exception must come from checking the later position as
        // well.
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtils.GetSpline([5, value]));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtils.GetSpline(StringUtils.Base64Encode("5," + value.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// An empty piece between commas is an error, not skipped, and 99999999999 is beyond the int
    /// maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("1,x")]
    [InlineData("1,,2")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void GetSpline_of_a_piece_that_is_not_a_32_bit_integer_throws_FormatException(string pieces)
        => Assert.Throws<FormatException>(() => StringUtils.GetSpline(StringUtils.Base64Encode(pieces)));

    /// <summary>
    /// Each value is followed by a blank, including the last, and null is written as a word. An
    /// empty list still logs one message, with empty text.
    /// </summary>
    public static TheoryData<object?[], string> Prints => new()
    {
        { ["a", null, 3], "a null 3 " },
        { [], "" },
        { [null], "null " },
        { [1.5, true, 'c'], "1.5 True c " },
    };

    [Theory]
    [MemberData(nameof(Prints))]
    public void PrintObjects_and_prin_t_log_one_ordinary_message(object?[] values, string expected)
    {
        var logged = new List<(string Text, LogKind Kind)>();
        var runtime = new Runtime();
        runtime.Log.MessageLogged += (text, _, kind) => logged.Add((text, kind));
        // Kept so that the finally block can put it back even if a call throws; otherwise German
        // formatting could leak into later code on this thread.
        var culture = CultureInfo.CurrentCulture;
        // A comma-decimal culture shows that numbers print the same on every device.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            StringUtils.PrintObjects(values);
            prin.t(values);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        // Two entries, one per call: the values are joined into a single message, unlike
        // PrintArray, which logs each cell on its own.
        Assert.Equal([(expected, LogKind.Message), (expected, LogKind.Message)], logged);
    }

    [Fact]
    public void PrintObjects_of_a_missing_list_is_a_caller_error_and_logs_nothing()
    {
        var logged = new List<string>();
        new Runtime().Log.MessageLogged += (text, _, _) => logged.Add(text);

        // Here the list itself is null, unlike a list holding one null, which prints "null ".
        Assert.Throws<ArgumentNullException>(() => StringUtils.PrintObjects(null!));
        Assert.Throws<ArgumentNullException>(() => prin.t(null!));
        Assert.Empty(logged);
    }
}
