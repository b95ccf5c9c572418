/*
 * Checks the aspect ratio, width over height, and the two screen shape tests built on it, against
 * a runtime whose screen is resized for each case.
 */
using Marbloom.Engine;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

public sealed class HardwareUtilsTests
{
    private readonly Runtime _runtime = new();

    /// <summary>
    /// A ratio of exactly 0.5 (540 by 1080) is not yet extra tall and 0.7 (700 by 1000) not yet
    /// extra short; one pixel of width tips each over.
    /// </summary>
    [Theory]
    [InlineData(540, 1080, false, false)]
    [InlineData(539, 1080, true, false)]
    [InlineData(700, 1000, false, false)]
    [InlineData(701, 1000, false, true)]
    [InlineData(1080, 1080, false, true)]
    public void Screen_shape_thresholds_are_strict(int width, int height, bool extraTall, bool extraShort)
    {
        _runtime.Screen.Resize(width, height, 0);

        Assert.Equal((float)width / height, HardwareUtils.AspectRatio());
        Assert.Equal(extraTall, HardwareUtils.ExtraTallScreen());
        Assert.Equal(extraShort, HardwareUtils.ExtraShortScreen());
    }
}
