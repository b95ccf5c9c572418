/*
 * Converts colours between float channels and hex text. FromHex turns a false from TryFromHex into
 * an exception; TryFromHex reads two digits per channel and passes them to FromBytes, which
 * divides by 255. ToHex6 goes back through ToByte, dropping alpha.
 */
using System.Globalization;

namespace Marbloom.Engine.Rendering;

/// <summary>A colour with red, green, blue and alpha channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static Color White { get; } = new(1f, 1f, 1f, 1f);

    public static Color Black { get; } = new(0f, 0f, 0f, 1f);

    public static Color Clear { get; } = new(0f, 0f, 0f, 0f);

    /// <summary>Reads "#RRGGBB" (opaque) or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (!TryFromHex(hex, out var color))
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        return color;
    }

    public static bool TryFromHex(ReadOnlySpan<char> hex, out Color color)
    {
        // A failed parse leaves this value, which equals Clear.
        color = default;
        if (hex.Length is not (7 or 9) || hex[0] != '#')
            return false;
        if (!TryReadByte(hex, 1, out var r) || !TryReadByte(hex, 3, out var g) || !TryReadByte(hex, 5, out var b))
            return false;
        var a = 255;
        if (hex.Length == 9 && !TryReadByte(hex, 7, out a))
            return false;
        color = FromBytes(r, g, b, a);
        return true;
    }

    /// <summary>
    /// Does not clamp, so 510 gives 2.
    /// </summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Upper-case "RRGGBB" without the alpha channel or a leading '#'.</summary>
    public string ToHex6() => string.Create(CultureInfo.InvariantCulture, $"{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}");

    /// <summary>
    /// Clamping first keeps each channel to two hex digits; 0.5 becomes 127.5, rounds to 128 and
    /// prints as 80.
    /// </summary>
    private static int ToByte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Signs and spaces are rejected, so the result is 0 to 255; the caller's length check keeps
    /// the slice in range.
    /// </summary>
    private static bool TryReadByte(ReadOnlySpan<char> hex, int start, out int value) =>
        int.TryParse(hex.Slice(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
}
