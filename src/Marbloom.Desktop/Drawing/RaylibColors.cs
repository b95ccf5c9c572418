/*
 * Converts colours channel by channel, alpha included, without premultiplying.
 */
using Raylib_cs;
using EngineColor = Marbloom.Engine.Rendering.Color;

namespace Marbloom.Desktop.Drawing;

/// <summary>The engine's 0-to-1 colours as Raylib's bytes.</summary>
internal static class RaylibColors
{
    public static Color From(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// Clamping first keeps overbright values from wrapping in the cast; 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
