/*
 * Resolves the colour words of a color tag for RichText's parser, which asks here when the value
 * does not start with '#' and leaves the whole tag visible as text when the name is missing.
 */
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Text;

/// <summary>The HTML colour names an author is likely to type, matched without regard to case.</summary>
internal static class NamedColors
{
    /// <summary>
    /// Green is 0,128,0 while lime is the full 0,255,0. Grey and gray, cyan and aqua, magenta and
    /// fuchsia are pairs with equal values, so change both together.
    /// </summary>
    private static readonly Dictionary<string, Color> _byName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.FromBytes(255, 0, 0),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["white"] = Color.FromBytes(255, 255, 255),
        ["black"] = Color.FromBytes(0, 0, 0),
        ["yellow"] = Color.FromBytes(255, 255, 0),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["aqua"] = Color.FromBytes(0, 255, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["fuchsia"] = Color.FromBytes(255, 0, 255),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["teal"] = Color.FromBytes(0, 128, 128),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["pink"] = Color.FromBytes(255, 192, 203),
    };

    /// <summary>
    /// The name must match whole and untrimmed, so " red" misses; a miss leaves color at its
    /// default.
    /// </summary>
    public static bool TryGet(string name, out Color color) => _byName.TryGetValue(name, out color);
}
