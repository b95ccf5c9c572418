namespace Marbloom.Desktop.Hosting;

/// <summary>
/// How outside text is written into a log line: a control character would let a server answer start a line of its own
/// or send the terminal an escape sequence, so each one is written out as an escape instead ("\n", "\u001b"), and so
/// are the Unicode line and paragraph separators, which editors take for line breaks.
/// </summary>
internal static class LogText
{
    /// <summary>The most characters <see cref="Escape"/> writes for <paramref name="length"/> characters of text.</summary>
    public static int MaxEscapedLength(int length) => length * 6;

    /// <summary>Writes <paramref name="text"/> into <paramref name="destination"/> with its control characters escaped; returns the count written.</summary>
    public static int Escape(ReadOnlySpan<char> text, Span<char> destination)
    {
        var written = 0;
        foreach (var c in text)
        {
            if (!char.IsControl(c) && c is not ('\u2028' or '\u2029'))
            {
                destination[written++] = c;
                continue;
            }

            destination[written++] = '\\';
            switch (c)
            {
                case '\n': destination[written++] = 'n'; break;
                case '\r': destination[written++] = 'r'; break;
                case '\t': destination[written++] = 't'; break;
                default:
                    destination[written++] = 'u';
                    ((int)c).TryFormat(destination[written..], out var digits, "x4", System.Globalization.CultureInfo.InvariantCulture);
                    written += digits;
                    break;
            }
        }

        return written;
    }
}
