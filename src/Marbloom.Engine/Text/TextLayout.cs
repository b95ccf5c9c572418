/*
 * Turns parsed rich text into positioned glyphs and line records, all held in the buffer the
 * caller passes in. Layout runs two passes: BreakLines places glyphs with each line starting at x
 * 0 and closes lines through EndLine, then Align moves every line to its anchored place. Align has
 * to come second, because it needs the final line count and widths.
 */
namespace Marbloom.Engine.Text;

/// <summary>
/// Places a label's glyphs in its rect. The pen moves by exactly <see cref="Font.GetAdvance"/>, so an
/// unwrapped line is as wide as the game measures it. Line height is the primary face's line height
/// times the line spacing; text past the rect's width overflows unless word wrap is on.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// The arguments are checked before the buffer is cleared, so a rejected call leaves the
    /// earlier layout in place.
    /// </summary>
    public static void Layout(Font font, RichText text, in TextLayoutSettings settings, TextLayoutBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.FontSize);
        buffer.Clear();
        BreakLines(font, text, settings, buffer);
        Align(font, settings, buffer);
    }

    private static void BreakLines(Font font, RichText text, in TextLayoutSettings settings, TextLayoutBuffer buffer)
    {
        var glyphs = buffer.GlyphList;
        var visible = text.Visible;
        var styleBold = settings.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var styleItalic = settings.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        var lineStart = 0;
        var penX = 0;
        // Glyph index where the current line may be split, or -1 when it has no such place yet.
        var breakAt = -1;
        var runs = text.Runs;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var color = run.Color ?? settings.Color;
            var end = run.Start + run.Length;
            for (var i = run.Start; i < end;)
            {
                var codepoint = Utf16.ReadCodepoint(visible, i, out var units);
                var sourceIndex = i;
                i += units;
                // Skipped so that "\r\n" ends one line, not two; a lone '\r' ends none.
                if (codepoint == '\r')
                    continue;
                if (codepoint == '\n')
                {
                    lineStart = EndLine(buffer, lineStart, glyphs.Count);
                    penX = 0;
                    breakAt = -1;
                    continue;
                }
                var glyph = font.GetGlyph(codepoint, settings.FontSize);
                // Set before the overflow test, so that this very character can be the first one
                // moved down.
                if (LineBreaking.BreaksAnywhere(codepoint))
                    breakAt = glyphs.Count;
                // A glyph that ends exactly at the width still fits: at width 40, pen 30 plus
                // advance 10 stays, 11 wraps.
                var overflows = settings.WordWrap && !LineBreaking.IsBlank(codepoint) && penX + glyph.Advance > settings.Width;
                // A line keeps at least one glyph, so one wider than the rect overflows instead of
                // leaving an empty line.
                if (overflows && glyphs.Count > lineStart)
                {
                    // With no break place the word itself is split. For "ab cd" at 10 px a glyph
                    // and width 40, d overflows at pen 40 and breakAt is 3: c moves from 30 to 0
                    // and the pen drops to 10 for d.
                    var wrapAt = breakAt > lineStart ? breakAt : glyphs.Count;
                    lineStart = EndLine(buffer, lineStart, wrapAt);
                    penX -= MoveToLineStart(glyphs, wrapAt, penX);
                    breakAt = -1;
                }
                glyphs.Add(new PositionedGlyph(sourceIndex, codepoint, 0, penX, 0, glyph, color, styleBold || run.Bold, styleItalic || run.Italic));
                penX += glyph.Advance;
                if (LineBreaking.IsBlank(codepoint) || LineBreaking.BreaksAnywhere(codepoint))
                    breakAt = glyphs.Count;
            }
        }
        // Text ending in '\n' gets a last empty line; empty text gets no line at all.
        if (visible.Length > 0)
            EndLine(buffer, lineStart, glyphs.Count);
    }

    /// <summary>Shifts the glyphs carried over to a new line so the first starts at the left; returns the shift.</summary>
    private static int MoveToLineStart(List<PositionedGlyph> glyphs, int first, int penX)
    {
        var shift = first < glyphs.Count ? glyphs[first].PenX : penX;
        for (var k = first; k < glyphs.Count; k++)
            glyphs[k] = glyphs[k] with { PenX = glyphs[k].PenX - shift };
        return shift;
    }

    private static int EndLine(TextLayoutBuffer buffer, int first, int end)
    {
        var width = 0;
        // Walks back over trailing blanks to the last inked glyph; a line of blanks alone has
        // width 0.
        for (var k = end - 1; k >= first; k--)
        {
            var glyph = buffer.GlyphList[k];
            if (!LineBreaking.IsBlank(glyph.Codepoint))
            {
                width = glyph.PenX + glyph.Glyph.Advance;
                break;
            }
        }
        buffer.LineList.Add(new TextLine(first, end - first, width, 0, 0));
        return end;
    }

    private static void Align(Font font, in TextLayoutSettings settings, TextLayoutBuffer buffer)
    {
        var lines = buffer.LineList;
        if (lines.Count == 0)
            return;
        var metrics = font.GetVerticalMetrics(settings.FontSize);
        var lineHeight = metrics.LineHeight * settings.LineSpacing;
        // Spacing applies between baselines only: ascent 12, descent -4, line height 24 and 3
        // lines give 16 + 48 = 64.
        var blockHeight = metrics.Ascent - metrics.Descent + ((lines.Count - 1) * lineHeight);
        var top = VerticalOffset(settings.Anchor, settings.Height, blockHeight);
        var glyphs = buffer.GlyphList;
        for (var index = 0; index < lines.Count; index++)
        {
            var line = lines[index];
            // Rounded from the exact position for each line, so rounding errors do not add up down
            // the block.
            var baseline = (int)MathF.Round(top + metrics.Ascent + (index * lineHeight), MidpointRounding.AwayFromZero);
            var offsetX = HorizontalOffset(settings.Anchor, settings.Width, line.Width);
            lines[index] = line with { OffsetX = offsetX, BaselineY = baseline };
            for (var k = line.FirstGlyph; k < line.FirstGlyph + line.GlyphCount; k++)
                glyphs[k] = glyphs[k] with { Line = index, PenX = glyphs[k].PenX + offsetX, BaselineY = baseline };
            buffer.ContentWidth = Math.Max(buffer.ContentWidth, line.Width);
        }
        buffer.ContentHeight = (int)MathF.Ceiling(blockHeight);
    }

    /// <summary>
    /// A block taller than the rect gets a negative offset, spilling over both edges when centred
    /// and over the top when anchored low.
    /// </summary>
    private static float VerticalOffset(TextAnchor anchor, float height, float blockHeight) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (height - blockHeight) / 2f,
        _ => height - blockHeight,
    };

    /// <summary>Rounded down, so a line aligned right or centred never reaches past the right edge.</summary>
    private static int HorizontalOffset(TextAnchor anchor, float width, int lineWidth) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (int)MathF.Floor((width - lineWidth) / 2f),
        _ => (int)MathF.Floor(width - lineWidth),
    };
}
