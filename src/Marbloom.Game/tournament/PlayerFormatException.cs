namespace Marbloom.Game.Tournament;

/// <summary>
/// A score server answer that cannot be read as a player record: not JSON, not an object, or a field of the wrong JSON
/// type. The message names the field ("thisWeekBest[2].rank: expected a number, found a string").
/// </summary>
public class PlayerFormatException : FormatException
{
    public PlayerFormatException()
    {
    }

    public PlayerFormatException(string message)
        : base(message)
    {
    }

    public PlayerFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
