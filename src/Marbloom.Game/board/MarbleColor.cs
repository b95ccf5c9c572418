namespace Marbloom.Game.Board;

/// <summary>The five marble colours; each is written as one letter in board texts (see <see cref="Marble"/>).</summary>
public enum MarbleColor : byte
{
    Red,
    Yellow,
    Green,
    Blue,
    Purple,
}
