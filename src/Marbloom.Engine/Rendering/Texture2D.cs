namespace Marbloom.Engine.Rendering;

/// <summary>
/// Pixels that the host uploads to the GPU when something first draws them, on the main thread. Only
/// <see cref="TextureFormat.RGBA32"/> is kept; with <see cref="MipChain"/> the host adds the smaller levels, so an image
/// drawn far below its size does not shimmer.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
        : this(width, height, format, mipChain, null)
    {
    }

    private Texture2D(int width, int height, TextureFormat format, bool mipChain, byte[]? pixels)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} x {height} pixels cannot be made.");
        if (format != TextureFormat.RGBA32)
            throw new ArgumentOutOfRangeException(nameof(format), format, "Only RGBA32 textures are kept.");
        Width = width;
        Height = height;
        Format = format;
        MipChain = mipChain;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"A {width} x {height} texture takes {width * height * 4} bytes, got {Pixels.Length}.", nameof(pixels));
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public bool MipChain { get; }

    public byte[] Pixels { get; }

    /// <summary>
    /// A number the renderer keeps for this texture, so it is uploaded once; 0 until it is. A number rather than an
    /// object, so a texture first drawn in a steady frame allocates nothing for it.
    /// </summary>
    public int RendererSlot { get; set; }

    /// <summary>Copies an image of exactly this texture's size into it, before it is first drawn.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> rgbaPixels)
    {
        if (rgbaPixels.Length != Pixels.Length)
            throw new ArgumentException($"A {Width} x {Height} texture takes {Pixels.Length} bytes, got {rgbaPixels.Length}.", nameof(rgbaPixels));
        rgbaPixels.CopyTo(Pixels);
    }

    /// <summary>An RGBA32 texture over an array of exactly its size, without a copy; the caller lets go of the array.</summary>
    internal static Texture2D Wrap(int width, int height, byte[] rgbaPixels, bool mipChain) =>
        new(width, height, TextureFormat.RGBA32, mipChain, rgbaPixels ?? throw new ArgumentNullException(nameof(rgbaPixels)));
}
