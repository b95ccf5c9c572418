using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Text;
using Markup = Marbloom.Engine.Text.RichText;

namespace Marbloom.Engine.UI;

/// <summary>
/// A text label on a rect transform: font, size, style, colour, alignment and text, with inline colour markup when
/// <see cref="RichText"/> is on. The layout is kept and redone only when the text, a setting or the rect size changes.
/// Text that changes on its own clock (a countdown) can be set from characters with <see cref="SetText"/>, which keeps
/// them in a buffer of the label's own instead of a new string each time. With <see cref="MinFontSize"/> set, a line
/// too wide for the rect is laid out smaller, down to that size, so a long figure or name still fits its box.
/// </summary>
public sealed class TextLabel : Component
{
    [Authored] private string _text = string.Empty;
    [Authored] private Font? _font;
    [Authored] private int _fontSize = 24;
    [Authored] private FontStyle _fontStyle;
    [Authored] private Color _color = Color.Black;
    [Authored] private bool _richText = true;
    [Authored] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Authored] private bool _wordWrap;
    [Authored] private float _lineSpacing = 1f;
    [Authored] private int _minFontSize;

    private readonly TextLayoutBuffer _layout = new();
    private char[] _typed = [];
    private int _typedLength;
    private bool _typedCurrent;
    private bool _typedChanged;
    private Markup? _parsed;
    private Markup? _plain;
    private string? _parsedSource;
    private bool _parsedAsRich;
    private Font? _laidOutFont;
    private TextLayoutSettings _laidOutSettings;

    public string Text
    {
        get
        {
            if (_typedCurrent)
            {
                _text = new string(_typed, 0, _typedLength);
                _typedCurrent = false;
                // What was parsed from the characters is this same text, unless they changed after it.
                _parsedSource = _typedChanged ? null : _text;
                _typedChanged = false;
            }

            return _text;
        }
        set
        {
            _text = value ?? string.Empty;
            _typedCurrent = false;
            _typedChanged = false;
        }
    }

    /// <summary>
    /// Sets the text from <paramref name="text"/> without making a string: the characters are copied into the label's
    /// own buffer, which grows only for a longer text. Reading <see cref="Text"/> then makes the string once.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(CurrentText))
            return;
        if (_typed.Length < text.Length)
            _typed = new char[Math.Max(text.Length, _typed.Length * 2)];
        text.CopyTo(_typed);
        _typedLength = text.Length;
        _typedCurrent = true;
        _typedChanged = true;
    }

    private ReadOnlySpan<char> CurrentText => _typedCurrent ? _typed.AsSpan(0, _typedLength) : _text;

    /// <summary>The label's font; the resources' default font when none was set.</summary>
    public Font Font
    {
        get => _font ?? Runtime.Assets.GetFont(Assets.DEFAULT_FONT);
        set => _font = value;
    }

    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be above zero.");
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => _fontStyle = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public bool RichText
    {
        get => _richText;
        set => _richText = value;
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public bool WordWrap
    {
        get => _wordWrap;
        set => _wordWrap = value;
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    /// <summary>The smallest size a text too wide for the rect shrinks to; 0 (the default) keeps <see cref="FontSize"/> always.</summary>
    public int MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A smallest font size cannot be below zero.");
    }

    /// <summary>The size the text was last laid out at: <see cref="FontSize"/>, or less for a text shrunk to fit.</summary>
    public int LaidOutFontSize { get; private set; }

    public RectTransform RectTransform =>
        SceneObject.RectTransform ?? throw new InvalidOperationException($"Text label '{SceneObject.Name}' needs a rect transform.");

    /// <summary>The glyphs placed in the label's rect, laid out again only if something changed since the last call.</summary>
    public TextLayoutBuffer GetLayout()
    {
        var size = RectTransform.Size;
        var font = Font;
        var settings = new TextLayoutSettings(_fontSize, size.X, size.Y, _color, _alignment, _wordWrap, _lineSpacing, _fontStyle);
        var textChanged = _parsedAsRich != _richText || _parsed is null
            || (_typedCurrent ? _typedChanged : !string.Equals(_parsedSource, _text, StringComparison.Ordinal));
        if (textChanged)
            Parse();

        if (textChanged || font != _laidOutFont || settings != _laidOutSettings)
        {
            TextLayout.Layout(font, _parsed!, settings, _layout);
            _laidOutFont = font;
            _laidOutSettings = settings;
            LaidOutFontSize = _fontSize;
            if (_minFontSize > 0 && _minFontSize < _fontSize && _layout.ContentWidth > size.X && size.X > 0)
                ShrinkToFit(font, settings, size.X);
        }

        return _layout;
    }

    /// <summary>
    /// Lays the text out again at the largest size below <see cref="FontSize"/> at which it fits the rect's width, but
    /// never below <see cref="MinFontSize"/>: from the size that scales its width to the rect's (widths grow about in
    /// step with the size), up while the next size still fits and down while it does not.
    /// </summary>
    private void ShrinkToFit(Font font, TextLayoutSettings settings, float width)
    {
        var size = Math.Clamp((int)(_fontSize * width / _layout.ContentWidth), _minFontSize, _fontSize - 1);
        var fits = LayOutAt(font, settings, size) <= width;
        while (fits && size + 1 < _fontSize && LayOutAt(font, settings, size + 1) <= width)
            size++;
        while (!fits && size > _minFontSize)
            fits = LayOutAt(font, settings, --size) <= width;
        LayOutAt(font, settings, size);
        LaidOutFontSize = size;
    }

    private int LayOutAt(Font font, TextLayoutSettings settings, int size)
    {
        TextLayout.Layout(font, _parsed!, settings with { FontSize = size }, _layout);
        return _layout.ContentWidth;
    }

    private void Parse()
    {
        // Text without a '<' holds no markup: it reuses the label's own plain form, so a countdown's next second or a
        // score's next value is laid out without new objects once its glyphs are in the atlas.
        var text = _typedCurrent ? _typed.AsMemory(0, _typedLength) : _text.AsMemory();
        if (!_richText || !text.Span.Contains('<'))
        {
            _plain ??= Markup.Plain(string.Empty);
            _plain.ResetPlain(text);
            _parsed = _plain;
        }
        else
        {
            _parsed = Markup.Parse(_typedCurrent ? new string(text.Span) : _text);
        }

        // Characters of the buffer are told apart by the change flag; a string by its content.
        _parsedSource = _typedCurrent ? null : _text;
        _typedChanged = false;
        _parsedAsRich = _richText;
    }
}
