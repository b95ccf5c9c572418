/*
 * Checks that Color.FromHex reads "#RRGGBB" and "#RRGGBBAA" and refuses other text, and that
 * ToHex6 writes the three colour channels back.
 */
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Tests.Text;

public sealed class ColorTests
{
    /// <summary>
    /// 0x80 is 128 and 0x40 is 64, each divided by 255. ToHex6 drops the alpha, so both rows give
    /// the same text.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#ff800040", 1f, 128 / 255f, 0f, 64 / 255f)]
    public void FromHex_reads_opaque_and_translucent_colours(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
        Assert.Equal("FF8000", Color.FromHex(hex).ToHex6());
    }

    /// <summary>
    /// "#-F8000" has a valid length, so only a check of each digit refuses it.
    /// </summary>
    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("#FF80001")]
    [InlineData("#FF80ZZ")]
    [InlineData("#-F8000")]
    public void FromHex_refuses_malformed_text(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));

    /// <summary>
    /// 0.5 * 255 is 127.5, which rounds up to 128, or 80 in hex.
    /// </summary>
    [Fact]
    public void ToHex6_rounds_and_clamps_each_channel() =>
        Assert.Equal("FF0080", new Color(1.5f, -0.2f, 0.5f, 1f).ToHex6());
}
