namespace Marbloom.Engine.Text;

/// <summary>Where word wrap may break a line.</summary>
internal static class LineBreaking
{
    /// <summary>Blanks end a word; they may hang past the right edge and do not count toward a line's width.</summary>
    public static bool IsBlank(int codepoint) => codepoint is ' ' or '\t' or 0x3000;

    /// <summary>Chinese and Japanese are written without spaces, so a line may break before or after any of these.</summary>
    public static bool BreaksAnywhere(int codepoint) => codepoint is
        (>= 0x3040 and <= 0x30FF)
        or (>= 0x3400 and <= 0x4DBF)
        or (>= 0x4E00 and <= 0x9FFF)
        or (>= 0xF900 and <= 0xFAFF)
        or (>= 0xFF00 and <= 0xFFEF)
        or (>= 0x20000 and <= 0x2FFFF);
}
