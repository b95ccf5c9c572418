using System.Globalization;
using System.Text;

namespace Marbloom.ScoreServer.Identity;

/// <summary>
/// Cleans a submitted public name before it is stored. The game shows names in rich-text labels, so the markup
/// brackets go, with control characters, line breaks and format characters (zero-width ones and the direction marks
/// and overrides that could blank or flip a row's text). A base character keeps at most two combining marks, so a
/// stack of marks cannot pass for one letter and spill over the row.
/// </summary>
internal static class PublicName
{
    public const int MAX_LENGTH = 20;

    public const int MAX_MARKS = 2;

    /// <summary>A bound in 16-bit units too, as some text elements (a run of Hangul jamo) have no length limit of their own.</summary>
    public const int MAX_UNITS = 80;

    /// <summary>The cleaned name cut to <see cref="MAX_LENGTH"/> whole text elements (and <see cref="MAX_UNITS"/> units); empty when nothing showable is left.</summary>
    public static string Clean(string submitted)
    {
        var kept = new StringBuilder(Math.Min(submitted.Length, 256));
        var marks = 0;
        var hasBase = false;
        foreach (var rune in Composed(submitted).EnumerateRunes())
        {
            if (!IsShowable(rune))
                continue;
            if (IsMark(rune))
            {
                if (!hasBase || ++marks > MAX_MARKS)
                    continue;
            }
            else
            {
                marks = 0;
                hasBase = !Rune.IsWhiteSpace(rune);
            }

            kept.Append(rune.ToString());
        }

        var text = kept.ToString().Trim();
        var elements = StringInfo.GetTextElementEnumerator(text);
        var count = 0;
        while (elements.MoveNext())
        {
            var end = elements.ElementIndex + elements.GetTextElement().Length;
            if (++count > MAX_LENGTH || end > MAX_UNITS)
                return text[..elements.ElementIndex].TrimEnd();
        }

        return text;
    }

    /// <summary>Precomposed where Unicode has a form, so an accent typed as a mark does not count against the limit.</summary>
    private static string Composed(string text)
    {
        // Normalising needs well-formed text; a lone surrogate is dropped as unshowable anyway.
        var wellFormed = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune != Rune.ReplacementChar)
                wellFormed.Append(rune.ToString());
        }

        return wellFormed.ToString().Normalize(NormalizationForm.FormC);
    }

    private static bool IsMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static bool IsShowable(Rune rune) =>
        rune.Value is not ('<' or '>') && Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse);
}
