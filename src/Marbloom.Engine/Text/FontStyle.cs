namespace Marbloom.Engine.Text;

/// <summary>Bold and italic are synthesised when drawing from the regular glyphs; measuring always uses the regular style.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
