namespace Marbloom.Engine.Text;

/// <summary>
/// The result of a layout, kept by the label and refilled in place, so laying out again and drawing
/// reuse the same storage.
/// </summary>
public sealed class TextLayoutBuffer
{
    internal List<PositionedGlyph> GlyphList { get; } = [];

    internal List<TextLine> LineList { get; } = [];

    public IReadOnlyList<PositionedGlyph> Glyphs => GlyphList;

    public IReadOnlyList<TextLine> Lines => LineList;

    /// <summary>Width of the widest line.</summary>
    public int ContentWidth { get; internal set; }

    /// <summary>From the top of the first line's ascent to the bottom of the last line's descent.</summary>
    public int ContentHeight { get; internal set; }

    internal void Clear()
    {
        GlyphList.Clear();
        LineList.Clear();
        ContentWidth = 0;
        ContentHeight = 0;
    }
}
