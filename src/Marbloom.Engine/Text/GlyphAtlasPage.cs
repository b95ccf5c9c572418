namespace Marbloom.Engine.Text;

/// <summary>
/// One alpha texture of the atlas, rows of <see cref="Width"/> bytes. <see cref="Version"/> grows with every
/// glyph written, so a renderer re-uploads a page only when its version differs from the one it uploaded, and then
/// only the part <see cref="ChangedSince"/> names: glyphs are laid out as labels are drawn, so a whole page sent again
/// for each new label would cost more than all the glyphs of the first frame.
/// </summary>
public sealed class GlyphAtlasPage
{
    private const int PADDING = 1;

    // Room for the glyphs a run in one language writes (a few hundred), so a glyph first drawn in a steady frame does
    // not grow the record.
    private const int WRITTEN_CAPACITY = 1024;

    private readonly byte[] _pixels;
    private readonly List<AtlasRect> _written = new(WRITTEN_CAPACITY);
    private int _shelfTop;
    private int _shelfHeight;
    private int _shelfCursor;

    internal GlyphAtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new byte[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public int Version => _written.Count;

    public ReadOnlySpan<byte> Pixels => _pixels;

    internal Span<byte> WritablePixels => _pixels;

    /// <summary>
    /// Shelf packing: glyphs of one label have similar heights, so filling rows left to right wastes
    /// little. A padding pixel keeps filtered sampling from bleeding into the neighbour.
    /// </summary>
    internal bool TryReserve(int width, int height, out AtlasRect rect)
    {
        rect = default;
        var paddedWidth = width + PADDING;
        var paddedHeight = height + PADDING;
        if (paddedWidth > Width)
            return false;
        if (_shelfCursor + paddedWidth > Width)
        {
            _shelfTop += _shelfHeight;
            _shelfHeight = 0;
            _shelfCursor = 0;
        }
        // Only the lowest shelf is open, so it can grow taller without touching another.
        if (_shelfTop + paddedHeight > Height)
            return false;
        _shelfHeight = Math.Max(_shelfHeight, paddedHeight);
        rect = new AtlasRect(_shelfCursor, _shelfTop, width, height);
        _shelfCursor += paddedWidth;
        return true;
    }

    internal void MarkChanged(AtlasRect rect) => _written.Add(rect);

    /// <summary>The bounds of the glyphs written after <paramref name="version"/>; empty when there are none.</summary>
    public AtlasRect ChangedSince(int version)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(version);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(version, Version);
        if (version == Version)
            return default;
        int left = Width, top = Height, right = 0, bottom = 0;
        for (var i = version; i < _written.Count; i++)
        {
            var rect = _written[i];
            left = Math.Min(left, rect.X);
            top = Math.Min(top, rect.Y);
            right = Math.Max(right, rect.X + rect.Width);
            bottom = Math.Max(bottom, rect.Y + rect.Height);
        }
        return new AtlasRect(left, top, right - left, bottom - top);
    }
}
