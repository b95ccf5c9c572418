/*
 * Runs the host on the drawing scene for 60 frames and judges the screenshot by counting pixels of
 * a wanted colour between two rows. The counts are lower limits, so small shifts in shape or
 * smoothing do not fail the test.
 */
using StbImageSharp;

namespace Marbloom.Desktop.Tests;

public sealed class DrawingWindowTests : IDisposable
{
    /// <summary>
    /// Holds both the screenshot and the host's data; xUnit builds a new instance for each test, so
    /// Dispose removes it after each one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-drawing-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_drawing_scene_shows_its_glowing_curve_bolt_and_ribbon_above_the_marble_row_and_its_tag()
    {
        var shot = Path.Combine(_folder, "drawing.png");

        var run = HostProcess.Run("--scene", "drawing", "--frames", "60", "--screenshot", shot, "--data-dir", _folder, "--offline");

        // Checked before the screenshot is opened, so a failed run reports the host's errors and
        // not a missing file.
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("[Exception]", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Warning] Shader", run.Errors, StringComparison.Ordinal);
        using var stream = File.OpenRead(shot);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);

        // The curve's gold end, the bolt's pale violet end and the ribbon's pink end, each in its own band.
        Assert.True(Count(image, 60, 220, p => p is { R: > 220, G: > 160 and < 210, B: > 100 and < 160 }) > 200, "no gold curve");
        // Rows 200 to 220 also belong to the curve's band; blue above 240 keeps its gold, with
        // blue below 160, out of this count.
        Assert.True(Count(image, 200, 300, p => p is { R: > 220, G: > 200, B: > 240 }) > 200, "no pale bolt");
        Assert.True(Count(image, 330, 500, p => p is { R: > 230, G: < 120, B: > 130 and < 180 }) > 200, "no pink ribbon");

        // Below them the row of blue marbles the ray walks and the cream tag kept over the moving marble.
        var lowerTop = (int)(image.Height * 0.55f);
        Assert.True(Count(image, lowerTop, image.Height, p => p.B > p.R + 60 && p.B > 120) > 2000, "no marble row");
        Assert.True(Count(image, lowerTop, image.Height, p => p is { R: > 230, G: > 220, B: > 200 and < 230 }) > 1000, "no tag");
    }

    /// <summary>
    /// Row top is included and row bottom is not; a bottom beyond the image height would read past
    /// the pixel data.
    /// </summary>
    private static int Count(ImageResult image, int top, int bottom, Func<(int R, int G, int B), bool> wanted)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = ((y * image.Width) + x) * 4;
                if (wanted((image.Data[i], image.Data[i + 1], image.Data[i + 2])))
                    count++;
            }
        }

        return count;
    }
}
