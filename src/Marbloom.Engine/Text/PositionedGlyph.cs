using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Text;

/// <summary>
/// One glyph placed by <see cref="TextLayout"/>, in whole pixels relative to the top-left corner of the
/// label's rect with y growing downward. <see cref="SourceIndex"/> is the UTF-16 index in the visible text.
/// </summary>
public readonly record struct PositionedGlyph(
    int SourceIndex,
    int Codepoint,
    int Line,
    int PenX,
    int BaselineY,
    AtlasGlyph Glyph,
    Color Color,
    bool Bold,
    bool Italic)
{
    /// <summary>Left edge of the bitmap.</summary>
    public int DrawX => PenX + Glyph.OffsetX;

    /// <summary>Top edge of the bitmap.</summary>
    public int DrawY => BaselineY + Glyph.OffsetY;
}
