using StbImageSharp;

namespace Marbloom.Desktop.Tests;

public sealed class DrawingWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-drawing-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_drawing_scene_shows_its_glowing_curve_bolt_and_ribbon_and_leaves_the_lower_part_empty()
    {
        var shot = Path.Combine(_folder, "drawing.png");

        var run = HostProcess.Run("--scene", "drawing", "--frames", "60", "--screenshot", shot, "--data-dir", _folder, "--offline");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("[Exception]", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Warning] Shader", run.Errors, StringComparison.Ordinal);
        using var stream = File.OpenRead(shot);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);

        // The curve's gold end, the bolt's pale violet end and the ribbon's pink end, each in its own band.
        Assert.True(Count(image, 60, 220, p => p is { R: > 220, G: > 160 and < 210, B: > 100 and < 160 }) > 200, "no gold curve");
        Assert.True(Count(image, 200, 300, p => p is { R: > 220, G: > 200, B: > 240 }) > 200, "no pale bolt");
        Assert.True(Count(image, 330, 500, p => p is { R: > 230, G: < 120, B: > 130 and < 180 }) > 200, "no pink ribbon");
        var lowerRows = (int)(image.Height * 0.45f);
        Assert.Equal(lowerRows * image.Width, Count(image, image.Height - lowerRows, image.Height, p => p == (0x1E, 0x18, 0x30)));
    }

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
