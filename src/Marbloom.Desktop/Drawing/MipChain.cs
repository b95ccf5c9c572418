namespace Marbloom.Desktop.Drawing;

/// <summary>
/// The smaller levels of an RGBA image, each texel the mean of the two by two below it, as a GPU builds them. Built here
/// so the upload does not ask the driver to: a software GL driver compiles a shader for that on first use, which held the
/// first frame back by tens of milliseconds for each new kind of texture.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels down to one texel, the image itself included.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>How many bytes all levels take together.</summary>
    public static int Size(int width, int height)
    {
        var levels = LevelCount(width, height);
        var total = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        return total;
    }

    /// <summary>
    /// Writes all levels one after another, the image first, in the layout a texture upload with mipmaps reads, to the
    /// start of <paramref name="chain"/>, which holds at least <see cref="Size"/> bytes.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        var levels = LevelCount(width, height);
        ArgumentOutOfRangeException.ThrowIfLessThan(chain.Length, Size(width, height), nameof(chain));
        pixels[..(width * height * 4)].CopyTo(chain);
        var source = 0;
        var sourceWidth = width;
        var sourceHeight = height;
        for (var level = 1; level < levels; level++)
        {
            var target = source + (sourceWidth * sourceHeight * 4);
            var targetWidth = Math.Max(1, sourceWidth / 2);
            var targetHeight = Math.Max(1, sourceHeight / 2);
            Halve(chain.Slice(source, sourceWidth * sourceHeight * 4), sourceWidth, sourceHeight, chain.Slice(target, targetWidth * targetHeight * 4), targetWidth, targetHeight);
            source = target;
            sourceWidth = targetWidth;
            sourceHeight = targetHeight;
        }
    }

    private static void Halve(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int targetWidth, int targetHeight)
    {
        for (var y = 0; y < targetHeight; y++)
        {
            var top = Math.Min(y * 2, sourceHeight - 1);
            var bottom = Math.Min((y * 2) + 1, sourceHeight - 1);
            for (var x = 0; x < targetWidth; x++)
            {
                var left = Math.Min(x * 2, sourceWidth - 1);
                var right = Math.Min((x * 2) + 1, sourceWidth - 1);
                var output = ((y * targetWidth) + x) * 4;
                for (var channel = 0; channel < 4; channel++)
                {
                    var sum = source[(((top * sourceWidth) + left) * 4) + channel]
                        + source[(((top * sourceWidth) + right) * 4) + channel]
                        + source[(((bottom * sourceWidth) + left) * 4) + channel]
                        + source[(((bottom * sourceWidth) + right) * 4) + channel];
                    target[output + channel] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
