/*
 * Turns text into a boxed int, float or bool, whichever exactly matches the requested type;
 * ButtonCall uses the outcome to pick an overload.
 */
using System.Globalization;

namespace Marbloom.Engine.UI;

/// <summary>Authored call arguments, read the same way whatever the player's language: "0.5", "12", "true".</summary>
internal static class CallArgument
{
    public static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        // A failed parse matches no later branch, so value stays null: "0.5" for an int returns
        // false.
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
            value = whole;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            value = number;
        else if (type == typeof(bool) && bool.TryParse(text, out var flag))
            value = flag;
        return value is not null;
    }
}
