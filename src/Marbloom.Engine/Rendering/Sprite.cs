using System.Numerics;
using Marbloom.Engine.Mathematics;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// An image asset: the whole of a texture, with the point it is placed by (<see cref="Pivot"/>, from the bottom-left
/// corner in fractions of its size) and the pixels that make one world unit.
/// </summary>
public sealed class Sprite
{
    public const float DEFAULT_PIXELS_PER_UNIT = 100f;

    /// <summary>A sprite of its own texture holding straight-alpha RGBA pixels, top row first, centred, at 100 pixels per unit.</summary>
    public Sprite(string name, int width, int height, byte[] rgbaPixels)
    {
        ArgumentNullException.ThrowIfNull(rgbaPixels);
        if (width <= 0 || height <= 0 || rgbaPixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width} x {height} x 4 bytes, got {rgbaPixels.Length}.", nameof(rgbaPixels));
        Name = name;
        Texture = Texture2D.Wrap(width, height, rgbaPixels, mipChain: true);
        Pivot = new Vector2(0.5f, 0.5f);
        PixelsPerUnit = DEFAULT_PIXELS_PER_UNIT;
    }

    private Sprite(string name, Texture2D texture, Vector2 pivot, float pixelsPerUnit)
    {
        Name = name;
        Texture = texture;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite of the whole of <paramref name="texture"/>, sharing its pixels.</summary>
    public static Sprite Create(string name, Texture2D texture, Vector2 pivot, float pixelsPerUnit = DEFAULT_PIXELS_PER_UNIT)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be a positive number.");
        return new Sprite(name, texture, pivot, pixelsPerUnit);
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>The part of the texture the sprite shows, in pixels: always the whole texture.</summary>
    public Rect Rect => new(0, 0, Texture.Width, Texture.Height);

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public byte[] Pixels => Texture.Pixels;

    public override string ToString() => Name;
}
