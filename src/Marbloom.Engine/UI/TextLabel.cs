using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Text;
using Markup = Marbloom.Engine.Text.RichText;

namespace Marbloom.Engine.UI;

/// <summary>
/// A text label on a rect transform: font, size, style, colour, alignment and text, with inline colour markup when
/// <see cref="RichText"/> is on. The layout is kept and redone only when the text, a setting or the rect size changes.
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

    private readonly TextLayoutBuffer _layout = new();
    private Markup? _parsed;
    private Markup? _plain;
    private string? _parsedSource;
    private bool _parsedAsRich;
    private Font? _laidOutFont;
    private TextLayoutSettings _laidOutSettings;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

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

    public RectTransform RectTransform =>
        SceneObject.RectTransform ?? throw new InvalidOperationException($"Text label '{SceneObject.Name}' needs a rect transform.");

    /// <summary>The glyphs placed in the label's rect, laid out again only if something changed since the last call.</summary>
    public TextLayoutBuffer GetLayout()
    {
        var size = RectTransform.Size;
        var font = Font;
        var settings = new TextLayoutSettings(_fontSize, size.X, size.Y, _color, _alignment, _wordWrap, _lineSpacing, _fontStyle);
        var textChanged = _parsedAsRich != _richText || _parsed is null || !string.Equals(_parsedSource, _text, StringComparison.Ordinal);
        if (textChanged)
            Parse();
        _parsedSource = _text;

        if (textChanged || font != _laidOutFont || settings != _laidOutSettings)
        {
            TextLayout.Layout(font, _parsed!, settings, _layout);
            _laidOutFont = font;
            _laidOutSettings = settings;
        }

        return _layout;
    }

    private void Parse()
    {
        // Text without a '<' holds no markup: it reuses the label's own plain form, so a countdown's next second or a
        // score's next value is laid out without new objects once its glyphs are in the atlas.
        if (!_richText || !_text.AsSpan().Contains('<'))
        {
            if (_plain is null)
                _plain = Markup.Plain(_text);
            else
                _plain.ResetPlain(_text);
            _parsed = _plain;
        }
        else
        {
            _parsed = Markup.Parse(_text);
        }

        _parsedAsRich = _richText;
    }
}
