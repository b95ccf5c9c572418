/*
 * Drives ScreenshotCommand.Run as a command line would, through its compare and check commands,
 * and judges it by exit status, message and diff file. Scene draws a synthetic picture, Rasterized
 * and a changed button colour vary it, and TestImages encodes the pixels as PNG files in a
 * temporary folder. The theories pick their files by a case name, which the switch in the test
 * turns into bytes. xUnit builds a new instance for each case, so folder and captured output start
 * empty every time.
 */
using Marbloom.TestSupport;

namespace Marbloom.Screenshots.Tests;

/// <summary>The screenshot command on real PNG files in a temporary folder.</summary>
public sealed class ScreenshotCommandTests : IDisposable
{
    /// <summary>
    /// The expected messages below depend on this size and on BUTTON, so changing either means
    /// changing them too.
    /// </summary>
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    /// <summary>The button of the scene below: the one element a changed colour touches.</summary>
    private static readonly (int X, int Y, int W, int H) BUTTON = (200, 400, 120, 48);

    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-shots-").FullName;
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        _output.Dispose();
        _error.Dispose();
    }

    /// <summary>A gradient background, a white title bar and a button: many colours and bright pixels, like a scene.</summary>
    private static byte[] Scene(byte buttonRed = 40)
    {
        // Four bytes a pixel, rows packed from the top without padding: pixel (x, y) starts at (y
        // * WIDTH + x) * 4.
        var pixels = new byte[WIDTH * HEIGHT * 4];
        for (var y = 0; y < HEIGHT; y++)
        {
            for (var x = 0; x < WIDTH; x++)
            {
                var i = ((y * WIDTH) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = y < 60
                    ? ((byte)250, (byte)250, (byte)250, (byte)255)
                    : ((byte)(x * 255 / WIDTH), (byte)(y * 255 / HEIGHT), (byte)120, (byte)255);
                // Drawn after the background so it overwrites it; alpha stays 255 from the step
                // above.
                if (x >= BUTTON.X && x < BUTTON.X + BUTTON.W && y >= BUTTON.Y && y < BUTTON.Y + BUTTON.H)
                    (pixels[i], pixels[i + 1], pixels[i + 2]) = (buttonRed, 160, 90);
            }
        }

        return pixels;
    }

    /// <summary>What another machine's rasterizer may give: every channel a few counts off, and some edge pixels moved.</summary>
    private static byte[] Rasterized(byte[] scene)
    {
        var pixels = (byte[])scene.Clone();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Neighbouring pixels shift by -7, 0 and +7 in turn, just inside the 8 counts a
            // channel may differ. The clamp stops 250 + 7 from wrapping round to 1. Alpha is left
            // alone.
            for (var c = 0; c < 3; c++)
                pixels[i + c] = (byte)Math.Clamp(pixels[i + c] + ((i / 4 % 3) - 1) * 7, 0, 255);
        }

        // Widens the button by one column, x = 320. Those 48 pixels differ by far more than 8
        // counts, but stay below the 259 pixels allowed.
        for (var y = BUTTON.Y; y < BUTTON.Y + BUTTON.H; y++)
        {
            var i = ((y * WIDTH) + BUTTON.X + BUTTON.W) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2]) = (40, 160, 90);
        }

        return pixels;
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Returns the exit status: 0 for a pass, 1 for a failed picture or file, 2 for wrong usage.
    /// </summary>
    private int Run(params string[] args) => ScreenshotCommand.Run(args, _output, _error);

    /// <summary>
    /// Case name, exit status and a part of the message. The recoloured button changes 120 * 48 =
    /// 5760 pixels, well over the allowance.
    /// </summary>
    public static TheoryData<string, int, string> Comparisons => new()
    {
        { "identical", 0, "matches" },
        { "within tolerance", 0, "matches" },
        { "button recoloured", 1, $"{BUTTON.W * BUTTON.H} pixels differ" },
        { "wrong size", 1, "540 x 900, but the reference" },
        { "not a PNG", 1, "not a PNG file" },
        { "broken PNG", 1, "a broken PNG" },
        { "no reference", 1, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Compare_passes_what_another_machine_may_draw_and_fails_a_changed_picture_saying_why(string kind, int status, string said)
    {
        var reference = Write("reference.png", TestImages.Png(WIDTH, HEIGHT, Scene()));
        // The wrong size keeps the scene's top 900 rows, so only the height is at odds. The broken
        // PNG claims the right size, so it has to fail on its image data instead.
        var actual = Write("actual.png", kind switch
        {
            "identical" => TestImages.Png(WIDTH, HEIGHT, Scene()),
            "within tolerance" => TestImages.Png(WIDTH, HEIGHT, Rasterized(Scene())),
            "button recoloured" => TestImages.Png(WIDTH, HEIGHT, Scene(buttonRed: 200)),
            "wrong size" => TestImages.Png(WIDTH, 900, Scene().AsSpan(0, WIDTH * 900 * 4).ToArray()),
            "not a PNG" => "<html>not found</html>"u8.ToArray(),
            "broken PNG" => TestImages.PngClaiming(WIDTH, HEIGHT),
            "no reference" => TestImages.Png(WIDTH, HEIGHT, Scene()),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        });
        if (kind == "no reference")
            File.Delete(reference);
        // Nothing here creates the diffs folder, so the command must make it when it writes a
        // diff.
        var diff = Path.Combine(_folder, "diffs", "actual.png");

        Assert.Equal(status, Run("compare", actual, reference, diff));

        // A pass reports on the output writer, a failure on the error writer.
        Assert.Contains(said, status == 0 ? _output.ToString() : _error.ToString(), StringComparison.Ordinal);
        // Only differing pixels leave a diff; a pass, a size mismatch or an unreadable file leaves
        // none.
        Assert.Equal(kind == "button recoloured", File.Exists(diff));
    }

    [Fact]
    public void The_diff_shows_the_recoloured_element_in_magenta_over_the_dimmed_picture_and_the_message_says_where()
    {
        var reference = Write("reference.png", TestImages.Png(WIDTH, HEIGHT, Scene()));
        var actual = Write("actual.png", TestImages.Png(WIDTH, HEIGHT, Scene(buttonRed: 200)));
        var diff = Path.Combine(_folder, "diff.png");

        Assert.Equal(1, Run("compare", actual, reference, diff));

        var line = _error.ToString().Trim();
        // The whole line is compared, so its wording is fixed here. The ranges are inclusive: 200
        // + 120 - 1 = 319 and 400 + 48 - 1 = 447.
        Assert.Equal(
            $"{actual}: {BUTTON.W * BUTTON.H} pixels differ from {reference} by more than 8 counts in a channel, 259 allowed, " +
            $"within x 200..319, y 400..447; diff: {diff}",
            line);
        var picture = Picture.Load(diff);
        Assert.Equal((WIDTH, HEIGHT), (picture.Width, picture.Height));
        // One point inside the button, which changed, and one in the title bar, which did not:
        // there 250 is dimmed to a quarter, 62.
        Assert.Equal(Pixel(255, 0, 255), PixelAt(picture, BUTTON.X + 5, BUTTON.Y + 5));
        Assert.Equal(Pixel(250 >> 2, 250 >> 2, 250 >> 2), PixelAt(picture, 10, 10));
    }

    private static (byte, byte, byte, byte) Pixel(int r, int g, int b) => ((byte)r, (byte)g, (byte)b, 255);

    private static (byte, byte, byte, byte) PixelAt(Picture picture, int x, int y)
    {
        var i = ((y * picture.Width) + x) * 4;
        return (picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2], picture.Rgba[i + 3]);
    }

    /// <summary>
    /// The cleared window has the right size but a single dark colour, so only the blank test can
    /// fail it. A size that is not a number is a usage error, not a failed picture.
    /// </summary>
    public static TheoryData<string, string[], int, string> Checks => new()
    {
        { "a scene", ["540", "960"], 0, "540 x 960, " },
        { "a cleared window", ["540", "960"], 1, "looks blank (1 colours, 0 bright pixels sampled)" },
        { "a scene", ["540", "900"], 1, "540 x 960, expected 540 x 900" },
        { "not a PNG", ["540", "960"], 1, "not a PNG file" },
        { "a scene", ["540", "tall"], 2, "usage:" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Check_passes_a_scene_of_the_expected_size_and_nothing_else(string kind, string[] size, int status, string said)
    {
        var file = Write("shot.png", kind switch
        {
            "a scene" => TestImages.Png(WIDTH, HEIGHT, Scene()),
            "a cleared window" => TestImages.Png(WIDTH, HEIGHT, 30, 30, 40),
            _ => "GIF89a"u8.ToArray(),
        });

        Assert.Equal(status, Run(["check", file, .. size]));

        Assert.Contains(said, status == 0 ? _output.ToString() : _error.ToString(), StringComparison.Ordinal);
    }
}
