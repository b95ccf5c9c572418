using System.Text;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Text;

/// <summary>
/// A label's text with its colour and style markup parsed into runs. Recognised tags:
/// &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; (the value may be quoted), &lt;/color&gt;,
/// &lt;b&gt;, &lt;/b&gt;, &lt;i&gt;, &lt;/i&gt;, nesting freely, and &lt;noparse&gt;...&lt;/noparse&gt;, whose inside is shown as
/// written. Anything else between angle brackets, a closing tag with nothing open and a '&lt;' without its '&gt;' stay
/// visible as written; a tag left open runs to the end.
/// </summary>
public sealed class RichText
{
    private TextRun[] _runs;
    private ReadOnlyMemory<char> _visible;
    private string? _visibleText;
    private string? _source;

    private RichText(string source, string visibleText, TextRun[] runs)
    {
        _source = source;
        _visibleText = visibleText;
        _visible = visibleText.AsMemory();
        _runs = runs;
    }

    /// <summary>The text as written, markup included.</summary>
    public string Source => _source ??= VisibleText;

    public string VisibleText => _visibleText ??= new string(_visible.Span);

    /// <summary>The text shown, without making a string of it.</summary>
    public ReadOnlySpan<char> Visible => _visible.Span;

    /// <summary>Runs in order, covering the whole visible text, adjacent runs always differ in style.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    public static RichText Plain(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        TextRun[] runs = text.Length == 0 ? [] : [new TextRun(0, text.Length, null, false, false)];
        return new RichText(text, text, runs);
    }

    /// <summary>
    /// Makes this the plain form of <paramref name="text"/> in place, for the one holder of an instance it made with
    /// <see cref="Plain"/>: a label whose text keeps changing lays it out without a new instance each time. The
    /// characters are read where they are, not copied, so the holder makes this again before it changes them.
    /// </summary>
    internal void ResetPlain(ReadOnlyMemory<char> text)
    {
        _visible = text;
        _visibleText = null;
        _source = null;
        if (text.Length == 0)
        {
            _runs = [];
            return;
        }

        if (_runs.Length != 1)
            _runs = new TextRun[1];
        _runs[0] = new TextRun(0, text.Length, null, false, false);
    }

    private const string NO_PARSE_OPEN = "<noparse>";
    private const string NO_PARSE_CLOSE = "</noparse>";

    /// <summary>
    /// Markup that shows <paramref name="text"/> exactly as written, whatever tags it holds, for text from outside
    /// (a player's name) placed inside markup of the game's own.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A closing noparse inside the text is split after its '<': the section ends there and a new one carries the rest.
        var inner = text.Replace(NO_PARSE_CLOSE, "<" + NO_PARSE_CLOSE + NO_PARSE_OPEN + "/noparse>", StringComparison.Ordinal);
        return NO_PARSE_OPEN + inner + NO_PARSE_CLOSE;
    }

    public static RichText Parse(string markup)
    {
        ArgumentNullException.ThrowIfNull(markup);
        var parser = new Parser();
        for (var i = 0; i < markup.Length;)
        {
            if (string.CompareOrdinal(markup, i, NO_PARSE_OPEN, 0, NO_PARSE_OPEN.Length) == 0)
            {
                var end = markup.IndexOf(NO_PARSE_CLOSE, i + NO_PARSE_OPEN.Length, StringComparison.Ordinal);
                var stop = end < 0 ? markup.Length : end;
                parser.Visible.Append(markup, i + NO_PARSE_OPEN.Length, stop - i - NO_PARSE_OPEN.Length);
                i = end < 0 ? markup.Length : end + NO_PARSE_CLOSE.Length;
                continue;
            }

            if (markup[i] == '<' && parser.TryApplyTag(markup, i, out var tagLength))
            {
                i += tagLength;
                continue;
            }
            parser.Visible.Append(markup[i]);
            i++;
        }
        parser.CloseRun();
        return new RichText(markup, parser.Visible.ToString(), [.. parser.Runs]);
    }

    private sealed class Parser
    {
        private readonly Stack<Color> _colors = new();
        private int _boldDepth;
        private int _italicDepth;
        private int _runStart;

        public StringBuilder Visible { get; } = new();

        public List<TextRun> Runs { get; } = [];

        public bool TryApplyTag(string markup, int open, out int tagLength)
        {
            tagLength = 0;
            var close = markup.IndexOfAny(['<', '>'], open + 1);
            if (close < 0 || markup[close] != '>')
                return false;
            var content = markup.AsSpan(open + 1, close - open - 1);
            if (!TryApply(content))
                return false;
            tagLength = close - open + 1;
            return true;
        }

        public void CloseRun()
        {
            var length = Visible.Length - _runStart;
            if (length == 0)
                return;
            var run = new TextRun(_runStart, length, _colors.Count > 0 ? _colors.Peek() : null, _boldDepth > 0, _italicDepth > 0);
            var last = Runs.Count - 1;
            if (last >= 0 && Runs[last] with { Start = run.Start, Length = run.Length } == run)
                Runs[last] = Runs[last] with { Length = Runs[last].Length + length };
            else
                Runs.Add(run);
            _runStart = Visible.Length;
        }

        private bool TryApply(ReadOnlySpan<char> tag)
        {
            if (Is(tag, "b"))
                return Change(ref _boldDepth, +1);
            if (Is(tag, "/b"))
                return Change(ref _boldDepth, -1);
            if (Is(tag, "i"))
                return Change(ref _italicDepth, +1);
            if (Is(tag, "/i"))
                return Change(ref _italicDepth, -1);
            if (Is(tag, "/color"))
            {
                if (_colors.Count == 0)
                    return false;
                CloseRun();
                _colors.Pop();
                return true;
            }
            const string COLOR_PREFIX = "color=";
            if (!tag.StartsWith(COLOR_PREFIX, StringComparison.OrdinalIgnoreCase) || !TryReadColor(tag[COLOR_PREFIX.Length..], out var color))
                return false;
            CloseRun();
            _colors.Push(color);
            return true;
        }

        private bool Change(ref int depth, int step)
        {
            if (depth + step < 0)
                return false;
            CloseRun();
            depth += step;
            return true;
        }

        private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

        private static bool TryReadColor(ReadOnlySpan<char> value, out Color color)
        {
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
                value = value[1..^1];
            if (value.Length > 0 && value[0] == '#')
                return Color.TryFromHex(value, out color);
            return NamedColors.TryGet(value.ToString(), out color);
        }
    }
}
