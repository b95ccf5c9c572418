using Marbloom.Engine.Rendering;

namespace Marbloom.Desktop.Drawing;

/// <summary>The image of a particle that has no sprite: a white disc with a solid middle that fades smoothly to its rim.</summary>
internal static class SoftDot
{
    private const int SIZE = 64;
    private const float SOLID_UNTIL = 0.3f;

    public static Sprite Create()
    {
        var pixels = new byte[SIZE * SIZE * 4];
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var dx = ((x + 0.5f) / SIZE * 2f) - 1f;
                var dy = ((y + 0.5f) / SIZE * 2f) - 1f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var t = Math.Clamp((r - SOLID_UNTIL) / (1f - SOLID_UNTIL), 0f, 1f);
                var alpha = 1f - (t * t * (3f - (2f * t)));
                var o = ((y * SIZE) + x) * 4;
                pixels[o] = 255;
                pixels[o + 1] = 255;
                pixels[o + 2] = 255;
                pixels[o + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        return new Sprite("soft dot", SIZE, SIZE, pixels);
    }
}
