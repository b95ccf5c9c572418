using System.Numerics;
using Marbloom.Engine.Rendering;
using Raylib_cs;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// Draws a sprite shape as a stroke of constant width along its sampled curve, with smooth edges. A sprite repeats
/// along the length and stretches across the width.
/// </summary>
internal sealed class SpriteShapePainter(TextureStore textures)
{
    private readonly Stroke _stroke = new();
    private Vector3[] _samples = [];

    public void Draw(SpriteShape shape, in ScreenMapping screen)
    {
        var sampleCount = shape.SampleCount;
        if (_samples.Length < sampleCount)
            _samples = new Vector3[sampleCount];
        shape.Sample(_samples);
        _stroke.Clear();
        for (var i = 0; i < sampleCount; i++)
            _stroke.Add(screen.ToWindow(_samples[i]));
        if (_stroke.Count < 2)
            return;

        var halfWidth = shape.Width * screen.PixelsPerUnit * 0.5f;
        _stroke.SetStyle(halfWidth, RaylibColors.From(shape.Color));
        var textureId = Rlgl.GetTextureIdDefault();
        var tileLength = 1f;
        if (shape.Sprite is { } sprite)
        {
            textureId = textures.For(sprite).Id;
            tileLength = MathF.Max(2f * halfWidth * sprite.Width / sprite.Height, 1f);
        }

        _stroke.Draw(textureId, tileLength, caps: false);
    }
}
