namespace Marbloom.Screenshots;

/// <summary>
/// Compares a screenshot with its reference, allowing for the small differences that software rasterizers on different
/// machines give anti-aliased edges.
/// </summary>
/// <remarks>
/// A pixel differs when one of its channels is more than <see cref="CHANNEL_TOLERANCE"/> counts away from the
/// reference; the pictures match while at most one pixel in <see cref="PIXELS_PER_ALLOWED_DIFFERENCE"/> differs (259 on
/// a 540 x 960 screen). Edge pixels that Mesa's llvmpipe shades a few counts apart stay within the channel tolerance,
/// and the odd edge pixel that moves stays under the share; a UI element drawn in another colour covers far more than
/// that share.
/// </remarks>
internal static class PictureComparison
{
    public const int CHANNEL_TOLERANCE = 8;
    public const int PIXELS_PER_ALLOWED_DIFFERENCE = 2000;

    private const byte DIMMED_SHIFT = 2;

    public static int AllowedDifferences(Picture picture) => picture.Width * picture.Height / PIXELS_PER_ALLOWED_DIFFERENCE;

    /// <summary>The pixels of two pictures of one size that differ beyond the tolerance, and the box around them.</summary>
    public static PictureDifference Compare(Picture actual, Picture reference)
    {
        if (actual.Width != reference.Width || actual.Height != reference.Height)
            throw new ArgumentException("The pictures differ in size.", nameof(reference));
        var count = 0;
        var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var y = 0; y < actual.Height; y++)
        {
            for (var x = 0; x < actual.Width; x++)
            {
                if (!Differs(actual, reference, (y * actual.Width) + x))
                    continue;
                count++;
                (left, top) = (Math.Min(left, x), Math.Min(top, y));
                (right, bottom) = (Math.Max(right, x), Math.Max(bottom, y));
            }
        }

        return new PictureDifference(count, AllowedDifferences(actual), left, top, right, bottom);
    }

    /// <summary>The actual picture dimmed, with every pixel that differs beyond the tolerance in full magenta.</summary>
    public static Picture DiffImage(Picture actual, Picture reference)
    {
        var pixels = new byte[actual.Rgba.Length];
        for (var p = 0; p < actual.Width * actual.Height; p++)
        {
            var i = p * 4;
            if (Differs(actual, reference, p))
            {
                (pixels[i], pixels[i + 1], pixels[i + 2]) = (255, 0, 255);
            }
            else
            {
                for (var c = 0; c < 3; c++)
                    pixels[i + c] = (byte)(actual.Rgba[i + c] >> DIMMED_SHIFT);
            }

            pixels[i + 3] = 255;
        }

        return new Picture(actual.Width, actual.Height, pixels);
    }

    private static bool Differs(Picture actual, Picture reference, int pixel)
    {
        var i = pixel * 4;
        for (var c = 0; c < 4; c++)
        {
            if (Math.Abs(actual.Rgba[i + c] - reference.Rgba[i + c]) > CHANNEL_TOLERANCE)
                return true;
        }

        return false;
    }
}

/// <summary>How many pixels differ beyond the tolerance, how many may, and the box (inclusive) that holds them.</summary>
internal readonly record struct PictureDifference(int Count, int Allowed, int Left, int Top, int Right, int Bottom)
{
    public bool Matches => Count <= Allowed;
}
