using System.Globalization;
using StbImageSharp;

namespace Marbloom.Desktop.Tests.Drawing;

/// <summary>
/// A canvas group's alpha is drawn: five frames into the pause panel's fade its Resume button shows partly over the
/// round beneath, nearer the button as it stands once shown.
/// </summary>
public sealed class PanelFadeDrawingTests : IDisposable
{
    // The centre of the pause panel's Resume button on the 540 x 960 screen.
    private const int X = 270;
    private const int Y = 384;

    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-fade-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_pause_panel_is_drawn_partly_through_while_it_fades_in()
    {
        var round = Shot(119);
        var midway = Shot(125);
        var shown = Shot(150);

        Assert.True(Distance(round, shown) > 60, $"the button {shown} looks like the round {round}");
        // Most of the way in by then (the fade eases out), but not there: the button and the shade beneath it still let
        // the round through.
        Assert.True(Distance(midway, round) > 10 && Distance(midway, shown) > 10, $"midway {Text(midway)}, round {Text(round)}, shown {Text(shown)}");
        Assert.True(Distance(midway, shown) < Distance(midway, round), $"midway {Text(midway)}, round {Text(round)}, shown {Text(shown)}");
    }

    /// <summary>The pixel at the button's centre after <paramref name="frames"/> frames of a round paused by Escape at frame 120.</summary>
    private int[] Shot(int frames)
    {
        var name = frames.ToString(CultureInfo.InvariantCulture);
        var replay = Path.Combine(_folder, "input.txt");
        File.WriteAllLines(replay, ["marbloom-input 1", "100 pointer 270 600 down", "102 pointer 270 600 up", "120 key Escape"]);
        var shot = Path.Combine(_folder, name + ".png");
        var run = HostProcess.Run("--scene", "game", "--offline", "--seed", "7", "--clock", "2026-12-24T12:00:00Z", "--size", "540x960",
            "--language", "en", "--data-dir", Path.Combine(_folder, "data-" + name), "--replay", replay, "--frames", name, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        using var stream = File.OpenRead(shot);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        var i = ((Y * image.Width) + X) * 4;
        return [image.Data[i], image.Data[i + 1], image.Data[i + 2]];
    }

    private static string Text(int[] pixel) => string.Join(",", pixel);

    private static int Distance(int[] a, int[] b) => Math.Abs(a[0] - b[0]) + Math.Abs(a[1] - b[1]) + Math.Abs(a[2] - b[2]);
}
