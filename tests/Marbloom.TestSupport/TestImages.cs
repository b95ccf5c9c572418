/*
 * Builds PNG files byte by byte, so tests need no image library or stored pictures. Png puts a
 * filter byte before each pixel row, compresses the rows with zlib and joins signature, header,
 * data and end chunks; PngClaiming joins the same parts around a fixed scrap of data. Chunk frames
 * each part and seals it with a checksum from Crc, which reads a table built once when the class
 * is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Marbloom.TestSupport;

/// <summary>PNG files made in memory: whole images, and bare headers that claim any size.</summary>
public static class TestImages
{
    private static readonly uint[] _crcTable = MakeCrcTable();

    /// <summary>An 8-bit RGBA PNG of <paramref name="rgba"/> (top row first).</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        using var raw = new MemoryStream();
        // A buffer shorter than width * height * 4 makes Write throw; bytes beyond that are
        // ignored.
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with its filter type; 0 means the pixels are stored unfiltered.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }

        using var packed = new MemoryStream();
        // The zlib stream must be disposed before packed is read, since that writes out its last
        // bytes; leaveOpen keeps packed usable afterwards.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            raw.WriteTo(zlib);
        return [.. Signature(), .. Chunk("IHDR", Header(width, height)), .. Chunk("IDAT", packed.ToArray()), .. Chunk("IEND", [])];
    }

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b, byte a = 255) => Png(width, height, Fill(width, height, r, g, b, a));

    public static byte[] Fill(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        return pixels;
    }

    /// <summary>A well-formed PNG start that claims the given size, followed by a few bytes of image data.</summary>
    public static byte[] PngClaiming(int width, int height) =>
        [.. Signature(), .. Chunk("IHDR", Header(width, height)), .. Chunk("IDAT", [0x78, 0x9C, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01]), .. Chunk("IEND", [])];

    private static byte[] Signature() => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static byte[] Header(int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel and colour type 6, RGBA. The last three bytes stay 0: standard
        // compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        return header;
    }

    private static byte[] Chunk(string type, byte[] data)
    {
        // The checksum covers type and data, while the length field counts data alone. Length,
        // type and checksum add 12 bytes, so the 13-byte header makes a 25-byte chunk with its
        // checksum at offset 21.
        var typed = (byte[])[.. Encoding.ASCII.GetBytes(type), .. data];
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        typed.CopyTo(chunk, 4);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(typed));
        return chunk;
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes: it starts with all bits set and is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            // Runs the eight bit steps for one byte value in advance, so Crc needs a single lookup
            // per byte.
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }
}
