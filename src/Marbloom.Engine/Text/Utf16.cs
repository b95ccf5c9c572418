namespace Marbloom.Engine.Text;

internal static class Utf16
{
    /// <summary>
    /// The codepoint at <paramref name="index"/>: a surrogate pair counts as one, a lone surrogate
    /// is returned as it is so it draws as a missing glyph instead of vanishing.
    /// </summary>
    public static int ReadCodepoint(ReadOnlySpan<char> text, int index, out int unitCount)
    {
        var unit = text[index];
        if (char.IsHighSurrogate(unit) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            unitCount = 2;
            return char.ConvertToUtf32(unit, text[index + 1]);
        }
        unitCount = 1;
        return unit;
    }
}
