using Marbloom.Engine.Rendering;
using Raylib_cs;
using EngineColor = Marbloom.Engine.Rendering.Color;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// Draws a line renderer as a stroke through its points, with colour and width running from the start values to the end
/// values by length along the line, tinted by its material and blended as its material's shader says.
/// </summary>
internal sealed class LinePainter(TextureStore textures, ShaderRegistry shaders)
{
    private readonly Stroke _stroke = new();

    public void Draw(LineRenderer line, in ScreenMapping screen)
    {
        _stroke.Clear();
        var positions = line.GetPositions();
        for (var i = 0; i < positions.Length; i++)
            _stroke.Add(screen.ToWindow(positions[i]));
        if (_stroke.Count < 2)
            return;

        var material = line.CurrentMaterial;
        var tint = material?.Color ?? EngineColor.White;
        var length = _stroke.Length;
        var pixelsPerUnit = screen.PixelsPerUnit;
        for (var i = 0; i < _stroke.Count; i++)
        {
            var along = _stroke.DistanceAt(i) / length;
            var width = line.StartWidth + ((line.EndWidth - line.StartWidth) * along);
            var color = Lerp(line.StartColor, line.EndColor, along);
            _stroke.SetStyle(i, width * pixelsPerUnit * 0.5f, RaylibColors.From(color with
            {
                R = color.R * tint.R,
                G = color.G * tint.G,
                B = color.B * tint.B,
                A = color.A * tint.A,
            }));
        }

        var additive = (material?.Shader ?? shaders.Default).Blend == ShaderBlend.Additive;
        if (additive)
            Raylib.BeginBlendMode(BlendMode.Additive);
        _stroke.DrawFaded(textures.FadeRamp.Id, caps: true);
        if (additive)
            Raylib.EndBlendMode();
    }

    private static EngineColor Lerp(EngineColor from, EngineColor to, float t) => new(
        from.R + ((to.R - from.R) * t),
        from.G + ((to.G - from.G) * t),
        from.B + ((to.B - from.B) * t),
        from.A + ((to.A - from.A) * t));
}
