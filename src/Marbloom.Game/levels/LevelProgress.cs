using Marbloom.Game.Frame;

namespace Marbloom.Game.Levels;

/// <summary>
/// The player's way along the level path, kept in the settings as one digit per level, its stars ("3120": level 1 has
/// three stars, level 4 none yet). A level is won with at least one star; the next level after the furthest won is
/// open, the ones after it locked. Each win is written through at once, so a kill at any point keeps it; a better
/// result replaces a worse one, never the other way. A character that is no digit from 0 to 3 (a damaged file) counts
/// as no stars and is mended at the next win; digits past the longest path a level file can name are ignored.
/// </summary>
public static class LevelProgress
{
    public const int MAX_STARS = 3;

    /// <summary>The stars won on level <paramref name="number"/> (from 1), 0 when it was not won.</summary>
    public static int Stars(int number)
    {
        var text = Digits();
        return number >= 1 && number <= text.Length ? StarsOf(text[number - 1]) : 0;
    }

    /// <summary>The highest level won, 0 before the first win.</summary>
    public static int Furthest()
    {
        var text = Digits();
        for (var i = text.Length - 1; i >= 0; i--)
        {
            if (StarsOf(text[i]) > 0)
                return i + 1;
        }
        return 0;
    }

    /// <summary>True for every level up to the one after the furthest won.</summary>
    public static bool IsOpen(int number) => number >= 1 && number <= Furthest() + 1;

    /// <summary>Every star won on the path.</summary>
    public static int Total()
    {
        var total = 0;
        foreach (var digit in Digits())
            total += StarsOf(digit);
        return total;
    }

    /// <summary>Keeps a win of <paramref name="stars"/> on level <paramref name="number"/> if it beats the one kept.</summary>
    public static void Record(int number, int stars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, Rules.LevelReader.MAX_NUMBER);
        ArgumentOutOfRangeException.ThrowIfLessThan(stars, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stars, MAX_STARS);
        if (stars <= Stars(number))
            return;
        var text = Digits();
        var digits = new char[Math.Max(text.Length, number)];
        for (var i = 0; i < digits.Length; i++)
            digits[i] = (char)('0' + (i < text.Length ? StarsOf(text[i]) : 0));
        digits[number - 1] = (char)('0' + stars);
        Settings.SetLevelStars(new string(digits));
    }

    private static ReadOnlySpan<char> Digits()
    {
        var text = Settings.LevelStars().AsSpan();
        return text.Length > Rules.LevelReader.MAX_NUMBER ? text[..Rules.LevelReader.MAX_NUMBER] : text;
    }

    private static int StarsOf(char digit) => digit is >= '0' and <= '3' ? digit - '0' : 0;
}
