namespace Marbloom.Engine.Text;

/// <summary>An 8-bit alpha bitmap of one glyph, rows of <see cref="GlyphBox.Width"/> bytes.</summary>
public sealed record GlyphBitmap(GlyphBox Box, byte[] Alpha);
