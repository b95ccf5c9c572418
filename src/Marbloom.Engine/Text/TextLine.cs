namespace Marbloom.Engine.Text;

/// <summary>A laid-out line: its glyphs in the buffer and its width without trailing blanks.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, int Width, int OffsetX, int BaselineY);
