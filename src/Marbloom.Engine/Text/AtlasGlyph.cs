namespace Marbloom.Engine.Text;

/// <summary>
/// Where a rasterised glyph lives in the atlas and how to place it: draw <see cref="Rect"/> of page
/// <see cref="PageIndex"/> at (pen x + <see cref="OffsetX"/>, baseline y + <see cref="OffsetY"/>),
/// then move the pen by <see cref="Advance"/> whole pixels. Blank glyphs such as a space have no page.
/// </summary>
public readonly record struct AtlasGlyph(int PageIndex, AtlasRect Rect, int OffsetX, int OffsetY, int Advance)
{
    public const int NO_PAGE = -1;

    public bool HasBitmap => PageIndex != NO_PAGE;
}
