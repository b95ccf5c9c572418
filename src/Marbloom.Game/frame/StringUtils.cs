using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Marbloom.Engine;
using Marbloom.Engine.Text;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Frame;

/// <summary>
/// Text helpers shared by the game: debug print, durations, Base64, MD5, the unscrambling of secrets, and measuring and
/// trimming labels with the same whole-pixel advances the host draws with.
/// </summary>
public static class StringUtils
{
    /// <summary>First character of the <see cref="GetSpline(IReadOnlyList{int})"/> alphabet; the alphabet runs 100 codes from here.</summary>
    private const char SPLINE_FIRST = '!';
    private const int SPLINE_LENGTH = 100;

    /// <summary>Logs every value's text form followed by a blank, "null" for a missing value, as one message.</summary>
    public static void PrintObjects(params object?[] values) => Runtime.Current.Log.Message(ObjectsText(values));

    /// <summary>The message <see cref="PrintObjects"/> logs for these values.</summary>
    public static string ObjectsText(params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var text = new StringBuilder();
        foreach (var value in values)
            text.Append(value is null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture)).Append(' ');
        return text.ToString();
    }

    /// <summary>"1h 2m 5s" style text of the hours (0 to 23), minutes and seconds parts; empty for 0 and below.</summary>
    public static string GetTimeFormated(int secounds)
    {
        var hours = secounds / 3600 % 24;
        var minutes = secounds / 60 % 60;
        var seconds = secounds % 60;
        var text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) + "s" : "";
        if (minutes > 0)
            text = minutes.ToString(CultureInfo.InvariantCulture) + "m " + text;
        if (hours > 0)
            text = hours.ToString(CultureInfo.InvariantCulture) + "h " + text;
        return text;
    }

    public static string Base64Encode(string plainText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText));

    /// <exception cref="FormatException">The text is not valid Base64.</exception>
    public static string Base64Decode(string base64EncodedData) => Encoding.UTF8.GetString(Convert.FromBase64String(base64EncodedData));

    /// <summary>
    /// Replaces the last occurrence of <paramref name="find"/>, compared by character codes.
    /// An empty <paramref name="find"/> occurs nowhere in particular, so the source comes back unchanged.
    /// </summary>
    public static string ReplaceLastOccurrence(string source, string find, string replace)
    {
        if (find.Length == 0)
            return source;
        var index = source.LastIndexOf(find, StringComparison.Ordinal);
        return index < 0 ? source : string.Concat(source.AsSpan(0, index), replace, source.AsSpan(index + find.Length));
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits; the score server's signature is defined so.</summary>
    public static string Md5Sum(string strToEncrypt) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt)));

    /// <summary>Unscrambles a secret: Base64 of comma-separated decimal alphabet positions.</summary>
    /// <exception cref="FormatException">The text is not Base64, or a piece is not a 32-bit decimal integer.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A position is outside 0 to 99.</exception>
    public static string GetSpline(string input)
    {
        var pieces = Base64Decode(input).Split(',');
        var values = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            // The message names the position only: the pieces are part of a secret.
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
                throw new FormatException($"Piece {i} of the scrambled text is not a decimal integer.");
        }
        return GetSpline(values);
    }

    /// <summary>The characters at the given positions of the alphabet of 100 codes from "!".</summary>
    /// <exception cref="ArgumentOutOfRangeException">A position is outside 0 to 99.</exception>
    public static string GetSpline(IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var chars = new char[values.Count];
        for (var i = 0; i < chars.Length; i++)
        {
            if (values[i] is < 0 or >= SPLINE_LENGTH)
                throw new ArgumentOutOfRangeException(nameof(values), $"Value {i} is outside 0 to {SPLINE_LENGTH - 1}.");
            chars[i] = (char)(SPLINE_FIRST + values[i]);
        }
        return new string(chars);
    }

    private const string DOTS = "...";

    /// <summary>Width in pixels of the label's current text in its font, size and style.</summary>
    public static int TextSize(TextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        return TextSize(label.Font, label.FontSize, label.FontStyle, label.Text);
    }

    /// <summary>
    /// The sum of the whole-pixel advances of every character, read from the regular style; empty text is 0. Characters
    /// are counted as drawing places them, a surrogate pair as one, so a name with emoji measures as wide as it is drawn.
    /// </summary>
    public static int TextSize(Font font, int fontSize, FontStyle style, string text)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        font.RequestCharacters(text, fontSize, style);
        return font.MeasureCodepoints(text, fontSize);
    }

    /// <summary>Trims the label's text to the width of its rect (the horizontal part of its size delta).</summary>
    public static void TrimText(TextLabel label, bool addDots)
    {
        ArgumentNullException.ThrowIfNull(label);
        TrimTextToWidth(label, label.RectTransform.SizeDelta.X, addDots);
    }

    /// <summary>
    /// Leaves a text that fits alone; otherwise drops characters from its end until the rest, with "..." when
    /// <paramref name="addDots"/> is true, fits the width (equality fits). A surrogate pair is dropped whole, so a cut never
    /// leaves half a character behind. When nothing of the text fits, the label keeps only the dots (or nothing).
    /// </summary>
    public static void TrimTextToWidth(TextLabel label, float width, bool addDots)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (width >= TextSize(label))
            return;
        var font = label.Font;
        var size = label.FontSize;
        var style = label.FontStyle;
        var kept = label.Text;
        var candidate = addDots ? kept + DOTS : kept;
        while (kept.Length > 0 && width < TextSize(font, size, style, candidate))
        {
            var drop = kept.Length >= 2 && char.IsLowSurrogate(kept[^1]) && char.IsHighSurrogate(kept[^2]) ? 2 : 1;
            kept = kept[..^drop];
            candidate = addDots ? kept + DOTS : kept;
        }

        label.Text = candidate;
    }
}
