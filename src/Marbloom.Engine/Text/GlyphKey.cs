namespace Marbloom.Engine.Text;

/// <summary>Identity of a cached glyph; a struct so a lookup allocates nothing.</summary>
public readonly record struct GlyphKey(FontFace Face, int Codepoint, int PixelSize);
