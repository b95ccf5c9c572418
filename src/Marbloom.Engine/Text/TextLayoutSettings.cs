using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Text;

/// <summary>
/// How a label lays out its text in a rect of <paramref name="Width"/> x <paramref name="Height"/> pixels.
/// A value type, so a caller can skip re-layout when the text and the settings are unchanged.
/// </summary>
public readonly record struct TextLayoutSettings(
    int FontSize,
    float Width,
    float Height,
    Color Color,
    TextAnchor Anchor = TextAnchor.UpperLeft,
    bool WordWrap = false,
    float LineSpacing = 1f,
    FontStyle Style = FontStyle.Normal);
