/*
 * Checks how command-line arguments become HostOptions, and which are refused. Each test hands an
 * argument array to HostOptions.Parse and reads the resulting properties or the ArgumentException.
 * Parsing starts no host, so the cases need no files or window, and the paths given need not
 * exist.
 */
using Marbloom.Desktop.Hosting;

namespace Marbloom.Desktop.Tests.Hosting;

public sealed class HostOptionsTests
{
    [Fact]
    public void The_repeatability_options_are_read_and_make_the_run_step_exactly()
    {
        var options = HostOptions.Parse(["--seed", "-7", "--clock", "2026-12-24T13:00:00+01:00", "--content", "elsewhere", "--record", "run.txt"]);

        // DateTimeOffset equality compares instants only: 13:00 at +01:00 equals 12:00 UTC. The
        // next assertion therefore checks separately that the offset was turned to zero.
        Assert.Equal((-7, new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero)), (options.Seed, options.Clock));
        Assert.Equal(TimeSpan.Zero, options.Clock!.Value.Offset);
        Assert.Equal(("elsewhere", "run.txt"), (options.ContentDirectory, options.RecordPath));
        Assert.True(options.IsRepeatable && options.SteppedExactly);
        Assert.False(HostOptions.Parse([]).SteppedExactly);
        // A date alone means midnight UTC, whatever the time zone of the machine.
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 0, 0, 0, TimeSpan.Zero), HostOptions.Parse(["--clock", "2026-12-24"]).Clock);
    }

    /// <summary>
    /// A null count marks a value that must be refused: signs, exponents and trailing spaces are
    /// not accepted, and 99999999999 does not fit an int.
    /// </summary>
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
        if (frames is { } expected)
        {
            var options = HostOptions.Parse(["--frames", value]);
            Assert.Equal(expected, options.Frames);
            // A frame count is enough by itself to make the run step exactly, without a seed or
            // clock.
            Assert.True(options.SteppedExactly);
            return;
        }

        var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--frames", value]));
        Assert.Equal($"--frames takes a whole number above zero, not '{value}'.", failure.Message);
    }

    /// <summary>
    /// The first string is a fragment of the expected message, the rest are the arguments. In the
    /// last case --frames ends the line, so nothing is left to be its value.
    /// </summary>
    [Theory]
    [InlineData("--seed takes a whole number, not 'seven'", "--seed", "seven")]
    [InlineData("--clock takes an ISO 8601 date and time", "--clock", "24.12.2026")]
    [InlineData("--record and --replay exclude each other", "--record", "a.txt", "--replay", "b.txt")]
    [InlineData("--content needs a value", "--content")]
    [InlineData("--frames needs a value", "--offline", "--frames")]
    public void Bad_repeatability_options_are_refused_with_a_message(string message, params string[] arguments)
    {
        var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(arguments));

        Assert.Contains(message, failure.Message, StringComparison.Ordinal);
    }
}
