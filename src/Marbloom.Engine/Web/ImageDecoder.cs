using System.Buffers.Binary;
using StbImageSharp;

namespace Marbloom.Engine.Web;

/// <summary>
/// Decodes downloaded image files (PNG, JPEG, BMP, GIF, TGA, PSD, HDR) into RGBA pixels. The header is read first and an
/// image above the size limit is refused before any pixel is decoded, so a small file that claims a huge picture cannot
/// make the decoder allocate for it. Touches no engine state, so it may run on a background thread.
/// </summary>
public static class ImageDecoder
{
    public const int DEFAULT_MAX_SIDE = 2048;

    /// <summary>The decoded image, or null with <paramref name="error"/> saying why there is none.</summary>
    public static DecodedImage? Decode(byte[] file, out string? error, int maxSide = DEFAULT_MAX_SIDE)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length == 0)
        {
            error = "no image data";
            return null;
        }

        ImageInfo? header;
        try
        {
            using var stream = new MemoryStream(file, writable: false);
            header = ImageInfo.FromStream(stream);
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            header = null;
        }

        if (header is not { } info || info.Width <= 0 || info.Height <= 0)
        {
            // The decoder refuses huge sizes in the header without saying so; a PNG names its size where it can be read.
            error = !IsPng(file)
                ? $"not an image of a known format (it starts with {Convert.ToHexString(file.AsSpan(0, Math.Min(8, file.Length)))})"
                : PngSize(file) is var (width, height) && (width > maxSide || height > maxSide)
                    ? TooLarge(width, height, maxSide)
                    : "a PNG whose header cannot be read";
            return null;
        }

        if (info.Width > maxSide || info.Height > maxSide)
        {
            error = TooLarge(info.Width, info.Height, maxSide);
            return null;
        }

        try
        {
            var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            // The header was read by other code than the decoder, so the decoded size is checked again.
            if (image.Width != info.Width || image.Height != info.Height || image.Data.Length != image.Width * image.Height * 4)
            {
                error = $"decoded as {image.Width} x {image.Height} pixels, though its header says {info.Width} x {info.Height}";
                return null;
            }

            error = null;
            return new DecodedImage(image.Width, image.Height, image.Data);
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // The decoder is translated C: a damaged file can fail inside it with any exception, not only its own.
            error = $"cannot be decoded ({failure.GetType().Name}: {failure.Message})";
            return null;
        }
    }

    private static readonly byte[] PNG_SIGNATURE = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static bool IsPng(byte[] file) => file.AsSpan().StartsWith(PNG_SIGNATURE);

    /// <summary>The size a PNG's first chunk claims, or null when it does not start with a header chunk.</summary>
    private static (long Width, long Height)? PngSize(byte[] file) =>
        file.Length >= 24 && file.AsSpan(12, 4).SequenceEqual("IHDR"u8)
            ? (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(20)))
            : null;

    private static string TooLarge(long width, long height, int maxSide) => $"{width} x {height} pixels, above the limit of {maxSide} x {maxSide}";
}
