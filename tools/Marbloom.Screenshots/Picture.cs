using StbImageSharp;
using StbImageWriteSharp;

namespace Marbloom.Screenshots;

/// <summary>An 8-bit RGBA picture, top row first, read from or written to a PNG file.</summary>
internal sealed class Picture
{
    private const long MAX_FILE_BYTES = 64L * 1024 * 1024;
    private const int MAX_SIDE = 16384;
    private static readonly byte[] PNG_SIGNATURE = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public Picture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} x {height} RGBA needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <exception cref="PictureException">The file is missing, too large, not a PNG or not readable as one.</exception>
    public static Picture Load(string path)
    {
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MAX_FILE_BYTES)
                throw new PictureException($"{path}: {length} bytes, more than a screenshot can be ({MAX_FILE_BYTES})");
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException failure)
        {
            throw new PictureException($"{path}: cannot be read ({failure.Message})");
        }
        catch (UnauthorizedAccessException failure)
        {
            throw new PictureException($"{path}: cannot be read ({failure.Message})");
        }

        if (!bytes.AsSpan().StartsWith(PNG_SIGNATURE))
            throw new PictureException($"{path}: not a PNG file");
        ImageResult image;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes));
            if (info is not { } header || header.Width <= 0 || header.Height <= 0 || header.Width > MAX_SIDE || header.Height > MAX_SIDE)
                throw new PictureException($"{path}: the PNG header gives no usable size");
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception failure) when (failure is not PictureException)
        {
            // The decoder reports a bad stream with plain exceptions of several kinds.
            throw new PictureException($"{path}: a broken PNG ({failure.Message})");
        }

        return new Picture(image.Width, image.Height, image.Data);
    }

    public void Save(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        new ImageWriter().WritePng(Rgba, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
    }
}

/// <summary>A picture file that cannot be used, with a message naming the file and what is wrong with it.</summary>
internal sealed class PictureException(string message) : Exception(message);
