using System.Globalization;
using System.Text;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The limits put on texts that come from the score server or the name editor before they are stored or drawn, so that
/// an answer of any size costs a bounded frame and a bounded submission. Cuts count text elements, as a player sees
/// characters, and never split one.
/// </summary>
public static class ServerText
{
    /// <summary>Longest name, in text elements.</summary>
    public const int MAX_NAME_ELEMENTS = 20;

    /// <summary>Longest name in UTF-16 units, whatever its elements: a base character with a run of marks is one element.</summary>
    public const int MAX_NAME_UNITS = 256;

    /// <summary>Longest identity, in ASCII letters and digits.</summary>
    public const int MAX_ID_LENGTH = 64;

    /// <summary>Country codes are two letters; this leaves room for longer regional codes and no more.</summary>
    public const int MAX_COUNTRY_LENGTH = 8;

    /// <summary>The week end form "yyyy-MM-dd-HH-mmzzz" has 22 characters.</summary>
    public const int MAX_WEEK_END_LENGTH = 32;

    /// <summary>Rows kept of each leaderboard list; the screens show far fewer.</summary>
    public const int MAX_ROWS = 100;

    /// <summary>The name cut to <see cref="MAX_NAME_ELEMENTS"/> text elements and <see cref="MAX_NAME_UNITS"/> units.</summary>
    public static string CutName(string name) => CutElements(name, MAX_NAME_ELEMENTS, MAX_NAME_UNITS);

    /// <summary>
    /// The first <paramref name="maxElements"/> text elements of <paramref name="text"/> that fit in
    /// <paramref name="maxUnits"/> UTF-16 units; unpaired surrogates, which no character can be made of, are dropped.
    /// A text that needs no cut comes back as the same instance, so polling it every frame allocates nothing.
    /// </summary>
    public static string CutElements(string text, int maxElements, int maxUnits)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Fits(text, maxElements, maxUnits) ? text : Cut(text, maxElements, maxUnits);
    }

    private static bool Fits(string text, int maxElements, int maxUnits)
    {
        if (text.Length > maxUnits)
            return false;
        var elements = 0;
        var rest = text.AsSpan();
        while (rest.Length > 0)
        {
            var length = StringInfo.GetNextTextElementLength(rest);
            if (++elements > maxElements || (length == 1 && char.IsSurrogate(rest[0])))
                return false;
            rest = rest[length..];
        }

        return true;
    }

    private static string Cut(string text, int maxElements, int maxUnits)
    {
        var kept = new StringBuilder(Math.Min(text.Length, maxUnits));
        var elements = 0;
        var rest = text.AsSpan();
        while (rest.Length > 0 && elements < maxElements)
        {
            var length = StringInfo.GetNextTextElementLength(rest);
            var element = rest[..length];
            rest = rest[length..];
            // An element that does not fit (a letter under a thousand marks, say) goes whole; shorter ones after it may fit.
            if ((element.Length == 1 && char.IsSurrogate(element[0])) || kept.Length + element.Length > maxUnits)
                continue;
            kept.Append(element);
            elements++;
        }

        return kept.ToString();
    }

    /// <summary>The text cut to at most <paramref name="maxUnits"/> UTF-16 units, never between the halves of a pair.</summary>
    public static string CutUnits(string text, int maxUnits)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= maxUnits)
            return text;
        var end = maxUnits;
        if (end > 0 && char.IsHighSurrogate(text[end - 1]))
            end--;
        return text[..end];
    }

    /// <summary>True for a non-empty identity of at most <see cref="MAX_ID_LENGTH"/> ASCII letters and digits.</summary>
    public static bool IsValidId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (id.Length is 0 or > MAX_ID_LENGTH)
            return false;
        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c))
                return false;
        }

        return true;
    }
}
