namespace Marbloom.Screenshots;

/// <summary>
/// Whether a window screenshot shows anything: a cleared window has few colours and no bright text pixels, while every
/// scene draws many colours and some near-white text.
/// </summary>
internal static class BlankCheck
{
    /// <summary>Every fourth pixel of every fourth row is looked at: enough to see a scene, quick on any size.</summary>
    private const int SAMPLE_STEP = 4;
    private const int MIN_COLOURS = 50;
    private const int MIN_BRIGHT = 20;
    private const int BRIGHT_LEVEL = 200;

    /// <summary>Null when the picture is not blank, else what was found.</summary>
    public static string? Problem(Picture picture, out int colours, out int bright)
    {
        var seen = new HashSet<int>();
        bright = 0;
        var pixels = picture.Rgba;
        for (var y = 0; y < picture.Height; y += SAMPLE_STEP)
        {
            for (var x = 0; x < picture.Width; x += SAMPLE_STEP)
            {
                var i = ((y * picture.Width) + x) * 4;
                var (r, g, b) = (pixels[i], pixels[i + 1], pixels[i + 2]);
                seen.Add((r << 16) | (g << 8) | b);
                if (Math.Min(r, Math.Min(g, b)) > BRIGHT_LEVEL)
                    bright++;
            }
        }

        colours = seen.Count;
        return colours < MIN_COLOURS || bright < MIN_BRIGHT
            ? $"looks blank ({colours} colours, {bright} bright pixels sampled)"
            : null;
    }
}
