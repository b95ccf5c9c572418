using Marbloom.Desktop.Drawing;

namespace Marbloom.Desktop.Tests.Drawing;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(128, 128, 8)]
    [InlineData(256, 112, 9)]
    [InlineData(540, 690, 10)]
    public void Levels_go_down_to_one_texel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void Each_level_follows_the_one_above_and_averages_its_two_by_two_texels()
    {
        // 4 x 2: the levels below are 2 x 1 and 1 x 1; the odd last row of a level is read once, not past its edge.
        byte[] image =
        [
            0, 0, 0, 0, 4, 8, 12, 16, 100, 0, 0, 255, 200, 0, 0, 255,
            8, 8, 8, 8, 12, 16, 20, 24, 100, 0, 0, 255, 201, 0, 0, 255,
        ];

        Assert.Equal((4 * 2 * 4) + (2 * 1 * 4) + (1 * 1 * 4), MipChain.Size(4, 2));
        // A staging buffer longer than the chain: the levels fill its start and the rest is left as it was.
        var chain = new byte[MipChain.Size(4, 2) + 4];
        chain.AsSpan()[^4..].Fill(7);
        MipChain.Build(image, 4, 2, chain);

        Assert.Equal(image, chain[..32]);
        Assert.Equal(new byte[] { 6, 8, 10, 12, 150, 0, 0, 255 }, chain[32..40]);
        Assert.Equal(new byte[] { 78, 4, 5, 134 }, chain[40..44]);
        Assert.Equal(new byte[] { 7, 7, 7, 7 }, chain[44..]);
    }
}
