namespace Marbloom.Engine.Text;

/// <summary>
/// Size of a glyph's bitmap and where its top-left corner sits relative to the pen on the baseline
/// (y grows downward, so <see cref="OffsetY"/> is negative for ink above the baseline).
/// </summary>
public readonly record struct GlyphBox(int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
