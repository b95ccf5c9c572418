using System.Globalization;
using System.Text;

namespace Marbloom.ScoreServer;

/// <summary>
/// Cleans a submitted public name before it is stored. The game shows names in rich-text labels, so the markup
/// brackets go, with control characters, line breaks and the direction overrides that could flip a row's text.
/// </summary>
internal static class PublicName
{
    public const int MAX_LENGTH = 20;

    /// <summary>The cleaned name cut to <see cref="MAX_LENGTH"/> text elements; empty when nothing showable is left.</summary>
    public static string Clean(string submitted)
    {
        var kept = new StringBuilder(submitted.Length);
        foreach (var rune in submitted.EnumerateRunes())
        {
            if (IsShowable(rune))
                kept.Append(rune.ToString());
        }

        var text = kept.ToString().Trim();
        var elements = StringInfo.GetTextElementEnumerator(text);
        var count = 0;
        while (elements.MoveNext())
        {
            if (++count > MAX_LENGTH)
                return text[..elements.ElementIndex].TrimEnd();
        }

        return text;
    }

    private static bool IsShowable(Rune rune)
    {
        if (rune.Value is '<' or '>' or '\uFFFD')
            return false;
        if (rune.Value is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069)
            return false;
        return Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse);
    }
}
