namespace Marbloom.Rules;

/// <summary>A place on the board; row 0 is the top row, so marbles fall towards higher rows.</summary>
public readonly record struct Cell(int Column, int Row)
{
    /// <summary>True for the 8 cells around this one, diagonals included; a cell is not its own neighbour.</summary>
    public bool IsNeighbourOf(Cell other)
    {
        var columns = Math.Abs(Column - other.Column);
        var rows = Math.Abs(Row - other.Row);
        return columns <= 1 && rows <= 1 && columns + rows > 0;
    }

    public override string ToString() => $"({Column},{Row})";
}
