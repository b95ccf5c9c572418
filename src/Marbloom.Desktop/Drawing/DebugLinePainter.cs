using Marbloom.Engine.Rendering;
using Raylib_cs;

namespace Marbloom.Desktop.Drawing;

/// <summary>Draws the runtime's one-frame debug lines over the world, a pixel wide with smooth edges.</summary>
internal sealed class DebugLinePainter(TextureStore textures)
{
    /// <summary>Half of one pixel: with the fading band on each side the line covers as much as a one-pixel line.</summary>
    private const float HALF_WIDTH = 0.5f;

    private readonly Stroke _stroke = new();

    public void Draw(IReadOnlyList<DebugLine> lines, in ScreenMapping screen)
    {
        var ramp = textures.FadeRamp.Id;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            _stroke.Clear();
            _stroke.Add(screen.ToWindow(line.From));
            _stroke.Add(screen.ToWindow(line.To));
            _stroke.SetStyle(HALF_WIDTH, RaylibColors.From(line.Color));
            _stroke.DrawFaded(ramp, caps: true);
        }
    }
}
