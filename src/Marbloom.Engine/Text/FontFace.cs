using StbTrueTypeSharp;

namespace Marbloom.Engine.Text;

/// <summary>
/// One face of a font file. A pixel size is the height of the em square in pixels.
/// A codepoint the face lacks is measured and drawn as the face's .notdef glyph.
/// </summary>
public sealed class FontFace
{
    private const int MAX_CODEPOINT = 0x10FFFF;

    private readonly StbTrueType.stbtt_fontinfo _info = new();

    internal unsafe FontFace(FontFile file, int index)
    {
        File = file;
        Index = index;
        var offset = StbTrueType.stbtt_GetFontOffsetForIndex(file.Pointer, index);
        if (offset < 0 || StbTrueType.stbtt_InitFont(_info, file.Pointer, offset) == 0)
            throw new InvalidDataException($"{file.Path} face {index} cannot be read as a font");
    }

    public FontFile File { get; }

    public int Index { get; }

    public string Path => File.Path;

    public static FontFace Load(string path, int faceIndex = 0) => FontFile.Open(path).GetFace(faceIndex);

    public bool HasGlyph(int codepoint) => GetGlyphIndex(codepoint) != 0;

    /// <summary>0 (the .notdef glyph) when the face lacks the codepoint.</summary>
    public int GetGlyphIndex(int codepoint) =>
        codepoint is < 0 or > MAX_CODEPOINT ? 0 : StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);

    public float GetScale(int pixelSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelSize);
        return StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);
    }

    public unsafe FontVerticalMetrics GetVerticalMetrics(int pixelSize)
    {
        var scale = GetScale(pixelSize);
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        return new FontVerticalMetrics(ascent * scale, descent * scale, lineGap * scale);
    }

    public unsafe float GetAdvance(int codepoint, int pixelSize)
    {
        var scale = GetScale(pixelSize);
        int advance, leftSideBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, GetGlyphIndex(codepoint), &advance, &leftSideBearing);
        return advance * scale;
    }

    /// <summary>The advance in whole pixels: the one value both measuring and drawing move the pen by.</summary>
    public int GetWholePixelAdvance(int codepoint, int pixelSize) =>
        (int)MathF.Round(GetAdvance(codepoint, pixelSize), MidpointRounding.AwayFromZero);

    public unsafe GlyphBox GetGlyphBox(int codepoint, int pixelSize)
    {
        var scale = GetScale(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, GetGlyphIndex(codepoint), scale, scale, &x0, &y0, &x1, &y1);
        return new GlyphBox(x1 - x0, y1 - y0, x0, y0);
    }

    /// <summary>Draws the glyph's <see cref="GetGlyphBox"/> into <paramref name="destination"/>, rows <paramref name="stride"/> bytes apart.</summary>
    public unsafe void RasterizeInto(int codepoint, int pixelSize, Span<byte> destination, int stride)
    {
        var box = GetGlyphBox(codepoint, pixelSize);
        if (box.IsEmpty)
            return;
        if (stride < box.Width || destination.Length < ((box.Height - 1) * stride) + box.Width)
            throw new ArgumentException($"A {box.Width}x{box.Height} glyph does not fit a buffer of {destination.Length} bytes with stride {stride}", nameof(destination));
        var scale = GetScale(pixelSize);
        fixed (byte* output = destination)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, output, box.Width, box.Height, stride, scale, scale, GetGlyphIndex(codepoint));
    }

    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        var box = GetGlyphBox(codepoint, pixelSize);
        var alpha = new byte[box.IsEmpty ? 0 : box.Width * box.Height];
        RasterizeInto(codepoint, pixelSize, alpha, box.Width);
        return new GlyphBitmap(box, alpha);
    }

    public override string ToString() => File.FaceCount == 1 ? Path : $"{Path} (face {Index})";
}
