namespace Marbloom.Engine.Text;

/// <summary>
/// Rasterised glyphs packed into fixed-size alpha pages. Glyphs are never evicted, so a glyph's place
/// stays valid for the life of the atlas; a new page opens when the last one is full.
/// </summary>
public sealed class GlyphAtlas
{
    public const int DEFAULT_PAGE_SIZE = 1024;

    // Room for the glyphs a run in one language uses (a few hundred), so a glyph first drawn in a steady frame does not
    // grow the table.
    private const int GLYPH_CAPACITY = 1024;

    private readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = new(GLYPH_CAPACITY);
    private readonly List<GlyphAtlasPage> _pages = [];

    public GlyphAtlas(int pageWidth = DEFAULT_PAGE_SIZE, int pageHeight = DEFAULT_PAGE_SIZE)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageHeight);
        PageWidth = pageWidth;
        PageHeight = pageHeight;
    }

    public int PageWidth { get; }

    public int PageHeight { get; }

    public IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    public int GlyphCount => _glyphs.Count;

    public bool TryGetGlyph(FontFace face, int codepoint, int pixelSize, out AtlasGlyph glyph) =>
        _glyphs.TryGetValue(new GlyphKey(face, codepoint, pixelSize), out glyph);

    /// <summary>The cached glyph, rasterising it into a page first if needed.</summary>
    public AtlasGlyph GetOrAdd(FontFace face, int codepoint, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(face);
        var key = new GlyphKey(face, codepoint, pixelSize);
        if (_glyphs.TryGetValue(key, out var cached))
            return cached;
        var glyph = Rasterize(face, codepoint, pixelSize);
        _glyphs.Add(key, glyph);
        return glyph;
    }

    private AtlasGlyph Rasterize(FontFace face, int codepoint, int pixelSize)
    {
        var box = face.GetGlyphBox(codepoint, pixelSize);
        var advance = face.GetWholePixelAdvance(codepoint, pixelSize);
        if (box.IsEmpty)
            return new AtlasGlyph(AtlasGlyph.NO_PAGE, default, box.OffsetX, box.OffsetY, advance);
        var pageIndex = Reserve(box, face, codepoint, pixelSize, out var rect);
        var page = _pages[pageIndex];
        var start = (rect.Y * page.Width) + rect.X;
        face.RasterizeInto(codepoint, pixelSize, page.WritablePixels[start..], page.Width);
        page.MarkChanged(rect);
        return new AtlasGlyph(pageIndex, rect, box.OffsetX, box.OffsetY, advance);
    }

    private int Reserve(GlyphBox box, FontFace face, int codepoint, int pixelSize, out AtlasRect rect)
    {
        if (_pages.Count > 0 && _pages[^1].TryReserve(box.Width, box.Height, out rect))
            return _pages.Count - 1;
        var page = new GlyphAtlasPage(PageWidth, PageHeight);
        if (!page.TryReserve(box.Width, box.Height, out rect))
            throw new ArgumentException($"Glyph U+{codepoint:X4} of {face} at {pixelSize} px is {box.Width}x{box.Height}, larger than an atlas page of {PageWidth}x{PageHeight}");
        _pages.Add(page);
        return _pages.Count - 1;
    }
}
