/*
 * Passes argument lists to HostOptions.Parse and checks either the values it returns or the
 * ArgumentException it throws. Every call parses its own list into its own result, so the tests
 * share no state and need no order. Messages are mostly compared word for word, which ties their
 * wording, and the bounds they name, to these tests.
 */
using Marbloom.Desktop.Hosting;

namespace Marbloom.Desktop.Tests.Hosting;

public sealed class HostOptionsTests
{
    [Fact]
    public void The_repeatability_options_are_read_and_make_the_run_step_exactly()
    {
        var options = HostOptions.Parse(["--seed", "-7", "--clock", "2026-12-24T13:00:00+01:00", "--content", "elsewhere", "--record", "run.txt"]);

        Assert.Equal((-7, new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero)), (options.Seed, options.Clock));
        // Equality of DateTimeOffset compares instants only, so 13:00 at +01:00 would pass the
        // line above as well; this shows that the value was converted to UTC.
        Assert.Equal(TimeSpan.Zero, options.Clock!.Value.Offset);
        Assert.Equal(("elsewhere", "run.txt"), (options.ContentDirectory, options.RecordPath));
        Assert.True(options.IsRepeatable && options.SteppedExactly);
        Assert.False(HostOptions.Parse([]).SteppedExactly);
        // A date without a time means midnight in UTC, whatever the time zone of the machine.
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 0, 0, 0, TimeSpan.Zero), HostOptions.Parse(["--clock", "2026-12-24"]).Clock);
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("1200", 1200)]
    [InlineData("0", null)]
    [InlineData("-5", null)]
    [InlineData("+5", null)]
    [InlineData("1e3", null)]
    [InlineData("12 ", null)]
    [InlineData("99999999999", null)]
    public void The_frame_count_takes_a_whole_number_above_zero(string value, int? frames)
    {
        // A null count marks a value that must be refused. "+5", "1e3" and "12 " are numbers to a
        // looser parser, and 99999999999 is beyond an int, yet each gets the same message as "0".
        if (frames is { } expected)
        {
            var options = HostOptions.Parse(["--frames", value]);
            Assert.Equal(expected, options.Frames);
            // A frame count is enough for exact stepping, without a seed or a clock.
            Assert.True(options.SteppedExactly);
            return;
        }

        var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--frames", value]));
        Assert.Equal($"--frames takes a whole number above zero, not '{value}'.", failure.Message);
    }

    [Theory]
    [InlineData("--seed takes a whole number, not 'seven'", "--seed", "seven")]
    [InlineData("--clock takes an ISO 8601 date and time", "--clock", "24.12.2026")]
    [InlineData("--record and --replay exclude each other", "--record", "a.txt", "--replay", "b.txt")]
    [InlineData("--content needs a value", "--content")]
    [InlineData("--frames needs a value", "--offline", "--frames")]
    public void Bad_repeatability_options_are_refused_with_a_message(string message, params string[] arguments)
    {
        // The values after the message in a row form the command line. An option that needs a
        // value but comes last, as in "--offline --frames", must be reported instead of being read
        // past the end of the list.
        var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(arguments));

        Assert.Contains(message, failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("200X200", 200, 200)]
    [InlineData("8192x8192", 8192, 8192)]
    [InlineData("0720x01280", 720, 1280)]
    public void A_size_within_the_bounds_sets_the_window(string value, int width, int height)
    {
        // Both bounds are inclusive, the separator may be a capital X, and leading zeros are
        // dropped: "0720x01280" gives 720 by 1280.
        var options = HostOptions.Parse(["--size", value]);

        Assert.Equal((width, height), (options.Width, options.Height));
    }

    [Theory]
    [InlineData("0x0", "--size 0x0 is out of range: each side takes 200 to 8192 pixels.")]
    [InlineData("199x960", "--size 199x960 is out of range: each side takes 200 to 8192 pixels.")]
    [InlineData("540x8193", "--size 540x8193 is out of range: each side takes 200 to 8192 pixels.")]
    [InlineData("100000x100000", "--size 100000x100000 is out of range: each side takes 200 to 8192 pixels.")]
    [InlineData("540x99999999999", "--size 540x99999999999 is out of range: each side takes 200 to 8192 pixels.")]
    [InlineData("540", "--size takes WIDTHxHEIGHT, not '540'.")]
    [InlineData("widexhigh", "--size takes WIDTHxHEIGHT, not 'widexhigh'.")]
    [InlineData("-540x960", "--size takes WIDTHxHEIGHT, not '-540x960'.")]
    [InlineData("540x960x2", "--size takes WIDTHxHEIGHT, not '540x960x2'.")]
    [InlineData("540.5x960", "--size takes WIDTHxHEIGHT, not '540.5x960'.")]
    [InlineData("x960", "--size takes WIDTHxHEIGHT, not 'x960'.")]
    public void An_impossible_size_is_refused_naming_the_bounds(string value, string message)
    {
        // Two refusals are told apart. Digits on both sides of one x get the range message, even
        // when a side such as 99999999999 does not fit an int; anything else, including a sign or
        // a fraction, gets the message about the form.
        var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--size", value]));

        Assert.Equal(message, failure.Message);
    }

    [Theory]
    [InlineData("sv", true)]
    [InlineData("zh-Hant", true)]
    [InlineData("pt_BR.UTF-8", true)]
    [InlineData("x!y", false)]
    [InlineData("", false)]
    [InlineData("C", false)]
    public void The_language_takes_any_well_formed_code_and_refuses_the_rest(string value, bool accepted)
    {
        if (accepted)
        {
            // The code is kept as typed: "pt_BR.UTF-8" comes back with its underscore and
            // encoding.
            Assert.Equal(value, HostOptions.Parse(["--language", value]).Language);
            return;
        }

        var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--language", value]));
        Assert.Equal($"--language takes a language code such as de, pt-BR or zh-Hant, not '{value}'.", failure.Message);
    }

    [Fact]
    public void The_help_names_the_size_bounds()
    {
        Assert.True(HostOptions.Parse(["--offline", "--help"]).Help);
        // The usage text repeats the bounds of the range message, so a change to either bound has
        // to reach both.
        Assert.Contains("each side from 200 to 8192", HostOptions.USAGE, StringComparison.Ordinal);
    }
}
