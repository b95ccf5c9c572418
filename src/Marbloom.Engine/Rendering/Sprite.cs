namespace Marbloom.Engine.Rendering;

/// <summary>An image asset: straight-alpha RGBA pixels, top row first, with the size it is drawn at by default.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgbaPixels)
    {
        ArgumentNullException.ThrowIfNull(rgbaPixels);
        if (width <= 0 || height <= 0 || rgbaPixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width} x {height} x 4 bytes, got {rgbaPixels.Length}.", nameof(rgbaPixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgbaPixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Whatever the renderer keeps for this sprite (a texture), so it is uploaded once.</summary>
    public object? RendererData { get; set; }

    public override string ToString() => Name;
}
