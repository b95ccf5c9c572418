using Marbloom.Rules;

namespace Marbloom.Game.Board.Lessons;

/// <summary>
/// One small arranged board to draw: rows of marbles (an empty cell is <see cref="Marble.Empty"/>), the chain drawn
/// over it in drag order, and the cell the hand points at, when there is one.
/// </summary>
public sealed record PictureRows(Marble[,] Marbles, IReadOnlyList<Cell> Chain, Cell? Hand)
{
    public int Columns => Marbles.GetLength(0);

    public int Rows => Marbles.GetLength(1);
}
