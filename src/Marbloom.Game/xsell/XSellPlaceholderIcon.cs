/*
 * Computes the icon pixel by pixel: a rounded tile supplies the alpha and a vertically darkening
 * background, and a lit disc is blended over it. XSellManager creates it on the first failed
 * download and reuses it for later ones.
 */
using Marbloom.Engine.Rendering;

namespace Marbloom.Game.XSell;

/// <summary>
/// The icon an app gets when its download gives no usable image: a small purple tile with a gold marble, in the title
/// screen's colours, so the panel still looks finished.
/// </summary>
internal static class XSellPlaceholderIcon
{
    public const int SIZE = 64;

    public static Sprite Create()
    {
        var pixels = new byte[SIZE * SIZE * 4];
        const float corner = 14f;
        const float marble = 17f;
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // qx and qy are zero in the tile's middle and grow only within 14 pixels of an
                // edge, so their length rounds just the corners. The first pixel has 13.5 for
                // both, a distance of about 19.1, and alpha 0.
                var qx = MathF.Max(MathF.Max(corner - px, 0f), px - (SIZE - corner));
                var qy = MathF.Max(MathF.Max(corner - py, 0f), py - (SIZE - corner));
                var tileAlpha = Math.Clamp(corner - MathF.Sqrt((qx * qx) + (qy * qy)) + 0.5f, 0f, 1f);
                // Falls from almost 1 in row 0 to about 0.65 in row 63.
                var shade = 1f - (0.35f * py / SIZE);
                float r = 0x6A * shade, g = 0x55 * shade, b = 0xB8 * shade;

                var dx = px - (SIZE / 2f);
                var dy = py - (SIZE / 2f);
                // Full coverage up to 16.5 pixels from the centre, fading to none at 17.5, which
                // smooths the rim.
                var ball = Math.Clamp(marble - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                // Brightens from 0.75 towards the low-x, low-y side, reaching about 0.93 at the
                // rim.
                var light = 0.75f + (0.25f * MathF.Max(0f, -(dx + dy) / (2f * marble)));
                r += ((0xFF * light) - r) * ball;
                g += ((0xD1 * light) - g) * ball;
                b += ((0x66 * light) - b) * ball;

                // Rows are stored one after another, four bytes per pixel in RGBA order; colour is
                // not multiplied by alpha.
                var o = ((y * SIZE) + x) * 4;
                pixels[o] = (byte)Math.Clamp(r, 0f, 255f);
                pixels[o + 1] = (byte)Math.Clamp(g, 0f, 255f);
                pixels[o + 2] = (byte)Math.Clamp(b, 0f, 255f);
                pixels[o + 3] = (byte)(tileAlpha * 255f);
            }
        }

        return new Sprite("xsell placeholder icon", SIZE, SIZE, pixels);
    }
}
