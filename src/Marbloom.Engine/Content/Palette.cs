using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Content;

/// <summary>
/// The look content names instead of repeating it, read from "palette.json": named colours, which a colour value takes
/// as "$NAME", and named styles, each a set of field values for one component type that a field list takes with
/// "style": NAME before its own fields. Read once per run, like templates and materials.
/// </summary>
public sealed class Palette
{
    public const string FILE = "palette.json";

    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, ComponentStyle> _styles;

    internal Palette(Dictionary<string, Color> colors, Dictionary<string, ComponentStyle> styles)
    {
        _colors = colors;
        _styles = styles;
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyCollection<string> StyleNames => _styles.Keys;

    internal ComponentStyle? FindStyle(string name) => _styles.GetValueOrDefault(name);
}
